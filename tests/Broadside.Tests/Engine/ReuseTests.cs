/*
 * Checks that a tree spawned from a reusable template, after being changed and removed, cannot be
 * told from a newly built one. Pairs of templates share a factory and differ in the reusable flag,
 * so one side gives the expected result for the other. Igual walks two trees in step and compares
 * fields by reflection, then the physics state; Aether compares what the physics library holds
 * after several rounds of spawning and removing. Further tests cover trees that cannot be
 * restored, allocation, contacts at spawn and spares built ahead. Removals take effect in a step,
 * so a tree counts as spare only after one.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Xunit;

namespace Broadside.Tests.Engine;

/// <summary>What a reused tree's behaviour keeps: a bit of everything a game behaviour holds.</summary>
internal sealed class Cambiante : Behaviour
{
    public int vidas = 3;
    public float tiempo = 0.25f;
    public Vector2 rumbo = new(1f, 2f);
    public string nombre = "nuevo";
    public bool tocado;
    public Template? siguiente;
    public Entity? blanco;
    public SpriteRenderer? dibujo;
    /// <summary>
    /// A private field is included because a restore has to reach it too; Campos finds it by
    /// reflection.
    /// </summary>
    private double _privado = 1.5;
    /// <summary>
    /// Counts of hook calls. They are fields like the others, so a reused tree must start again
    /// from zero and then count as a fresh one does.
    /// </summary>
    public int creado, empezado, actualizado;
    public int rutinas;

    public double Privado { get => _privado; set => _privado = value; }

    /// <summary>
    /// The renderer is looked up in the behaviour's own tree, so after reuse this reference must
    /// lead to that tree's renderer and not to one of another build.
    /// </summary>
    public override void OnCreate() { creado++; dibujo = GetComponent<SpriteRenderer>(); }
    public override void OnStart() => empezado++;
    public override void OnUpdate() => actualizado++;

    /// <summary>
    /// Never ends by itself. If a routine outlived its tree's removal, rutinas would rise above
    /// zero in the next life.
    /// </summary>
    public IEnumerator Contar()
    {
        while (true)
        {
            rutinas++;
            yield return null;
        }
    }
}

/// <summary>
/// A reusable template's removed tree comes back exactly as a fresh build of it: every field of every component,
/// names, tags, switches, transforms, the body's motion and the shapes' layers; and a steady stretch of spawning and
/// removing such trees allocates nothing.
/// </summary>
public class ReuseTests
{
    // A drawing the game has: every sprite named anywhere must have one.
    private static readonly Sprite Dibujo = Sprite.Get("bala");

    /// <summary>
    /// Builds a root with two children, and their order matters: Cambiar reaches Halo as child 0
    /// and Apagado as child 1. Apagado is switched off here, so a restore must bring back an
    /// inactive child as well as active ones.
    /// </summary>
    private static Entity Construir(Scene s)
    {
        var e = s.CreateEntity("Disparo");
        e.Tag = "Bala";
        e.AddComponent<Body>();
        var c = e.AddComponent<CircleCollider>();
        c.Radius = 0.2f;
        c.IsTrigger = true;
        c.Layers = 1u << 3;
        c.Touches = 1u << 4;
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = Dibujo;
        sr.Order = 20;
        e.AddComponent<AudioSource>().Clip = "tiro";
        e.AddComponent<Cambiante>().nombre = "de fábrica";
        e.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        var hijo = s.CreateEntity("Halo", e);
        hijo.Transform.LocalPosition = new Vector3(0.1f, 0f, 0f);
        var hc = hijo.AddComponent<CircleCollider>();
        hc.Radius = 1f;
        hc.IsTrigger = true;
        hijo.AddComponent<SpriteRenderer>().Order = 19;
        var apagado = s.CreateEntity("Apagado", e);
        apagado.AddComponent<SpriteRenderer>();
        apagado.SetActive(false);
        return e;
    }

    /// <summary>
    /// Both templates use the same factory, so any difference between their trees comes from reuse.
    /// Only the root's name may differ, and Igual allows for that.
    /// </summary>
    private static readonly Template Reusable = new("Disparo", Construir, reusable: true);
    private static readonly Template Fresca = new("DisparoFresco", Construir);

    /// <summary>Every entity of the tree, the root first, in creation order.</summary>
    private static List<Entity> Arbol(Entity root)
    {
        var list = new List<Entity> { root };
        // The list grows while it is walked, which a foreach over it would not permit. Each entity
        // appends its children, so the order is level by level: Disparo, Halo, Apagado.
        for (int i = 0; i < list.Count; i++)
            foreach (var t in list[i].Transform.Children) list.Add(t.Entity);
        return list;
    }

    /// <summary>
    /// Moves a tree away from its built state in its components, transforms, names, tags and
    /// switches, and starts a routine. The entity passed as otro lies outside the tree, so the
    /// behaviour ends up holding a reference that a restore must clear.
    /// </summary>
    private static void Cambiar(Entity e, Scene s, Entity otro)
    {
        e.Tag = "Otra";
        e.Name = "Cambiado";
        e.Transform.LocalScale = new Vector2(3f, 3f);
        e.Transform.Rotation = 77f;
        e.Body!.Velocity = new Vector2(9f, -4f);
        e.Body.Kind = BodyKind.Kinematic;
        var c = e.GetComponent<CircleCollider>()!;
        c.Touches = 1u << 9;
        c.Layers = 1u << 10;
        var sr = e.GetComponent<SpriteRenderer>()!;
        sr.Color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        sr.Order = 99;
        sr.Enabled = false;
        sr.Sink = 0.7f;
        sr.Flash(0.3f, Color.White);
        var a = e.GetComponent<AudioSource>()!;
        a.Volume = 0.1f;
        a.Clip = "otro";
        var b = e.GetComponent<Cambiante>()!;
        b.vidas = 0;
        b.tiempo = 9f;
        b.rumbo = Vector2.Zero;
        b.nombre = "gastado";
        b.tocado = true;
        b.siguiente = Fresca;
        b.blanco = otro;
        b.Privado = -3;
        b.StartRoutine(b.Contar());
        var kids = e.Transform.Children;
        kids[0].LocalPosition = new Vector3(5f, 5f, 1f);
        // The two children swap states: Halo goes off and Apagado comes on, so a restore has to
        // switch in both directions.
        kids[0].Entity.SetActive(false);
        kids[1].Entity.SetActive(true);
        kids[1].Entity.Tag = "X";
    }

    [Fact]
    public void A_changed_and_removed_tree_comes_back_equal_to_a_fresh_one()
    {
        var rt = Harness.Load(_ => { });
        var s = rt.Scene();
        var otro = s.Make("Otro");
        // The first build is the pattern: the one reused is another build, whose own references must be its own.
        var primero = s.Spawn(Reusable, new Vector3(-1f, 1f, 0f));
        var viejo = s.Spawn(Reusable, new Vector3(1f, 1f, 0f));
        // Frames before and after the change let the update counter rise and the routine run, so
        // there is something to reset.
        rt.Steps(3);
        Cambiar(viejo, s, otro);
        rt.Steps(2);
        s.Remove(viejo);
        // The removal happens during this step; only then is the tree counted as a spare.
        rt.Steps(1);
        Assert.Equal(1, s.SpareCount(Reusable));
        // Ids are handed out from this count, so it is the id the next entity must get. With 7
        // entities created so far, the reused root must become number 7 and not keep its old id.
        int ultimo = s.CreatedCount;

        var pos = new Vector3(2f, -3f, 0f);
        var usado = s.Spawn(Reusable, pos);
        var fresco = s.Spawn(Fresca, pos);
        Assert.Same(viejo, usado);
        Assert.Equal(0, s.SpareCount(Reusable));
        // New ids, at the end of the scene, as a new build's would be.
        Assert.Equal(ultimo, usado.Id);
        // The reused tree was spawned just before the fresh one and each has 3 entities, so its
        // root must be sixth from the end of the scene's list.
        Assert.Same(usado, s.Entities[^(Arbol(fresco).Count * 2)]);
        Igual(usado, fresco);
        // Every component must still name the entity it sits on, the children's included.
        foreach (var e in Arbol(usado))
            foreach (var c in e.Components) Assert.Same(e, c.Entity);
        Assert.Same(usado.Transform.GetChild(0).Entity, Arbol(usado)[1]);
        Assert.NotSame(primero, usado);
        // Equality at spawn is not enough: state left out of the comparison could show only once
        // the trees run, so they are stepped together and compared again.
        rt.Steps(4);
        Igual(usado, fresco);
        var b = usado.GetComponent<Cambiante>()!;
        // One creation, one start and four updates for the four steps, with the old routine never
        // resumed.
        Assert.Equal((1, 1, 4, 0), (b.creado, b.empezado, b.actualizado, b.rutinas));
        Assert.Equal(fresco.Transform.Position, usado.Transform.Position);
    }

    /// <summary>
    /// Asserts that two trees are equal apart from their identity. References inside the tree
    /// cannot be equal across trees, so each object of the first is mapped to its counterpart at
    /// the same position in the second.
    /// </summary>
    private static void Igual(Entity usado, Entity fresco)
    {
        var a = Arbol(usado);
        var f = Arbol(fresco);
        Assert.Equal(f.Count, a.Count);
        // Objects of the tree stand for their counterparts in the other tree.
        var mapa = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < a.Count; i++)
        {
            mapa[a[i]] = f[i];
            mapa[a[i].Transform] = f[i].Transform;
            for (int c = 0; c < a[i].Components.Count; c++) mapa[a[i].Components[c]] = f[i].Components[c];
        }
        // A second pass, because a field may refer to an object later in the tree and the map has
        // to be complete before any field is compared.
        for (int i = 0; i < a.Count; i++)
        {
            Entity x = a[i], y = f[i];
            Assert.Equal(y.Name == "DisparoFresco" ? "Disparo" : y.Name, x.Name);
            Assert.Equal((y.Tag, y.ActiveSelf, y.ActiveInHierarchy, y.IsRemoved, y.RemovalPending), (x.Tag, x.ActiveSelf, x.ActiveInHierarchy, x.IsRemoved, x.RemovalPending));
            Assert.Equal((y.Transform.LocalPosition, y.Transform.LocalRotation, y.Transform.LocalScale), (x.Transform.LocalPosition, x.Transform.LocalRotation, x.Transform.LocalScale));
            // The reused child's parent is translated through the map and must be the fresh
            // child's parent.
            Assert.Equal(y.Transform.Parent == null ? null : mapa.GetValueOrDefault(x.Transform.Parent!), y.Transform.Parent);
            Assert.Equal(y.Components.Count, x.Components.Count);
            for (int c = 0; c < x.Components.Count; c++)
            {
                var cx = x.Components[c];
                var cy = y.Components[c];
                Assert.Equal(cy.GetType(), cx.GetType());
                foreach (var field in Campos(cx.GetType()))
                {
                    object? vx = field.GetValue(cx), vy = field.GetValue(cy);
                    // A reference into the tree, such as dibujo, is swapped for its counterpart
                    // first. Anything else, such as a number, a shared sprite or a template, is
                    // not in the map and is compared as it is.
                    if (vx != null && mapa.TryGetValue(vx, out var par)) vx = par;
                    Assert.True(Equals(vx, vy), $"{x.Name}.{cx.GetType().Name}.{field.Name}: reused {vx}, fresh {vy}");
                }
            }
            if (x.Body is { } bx)
            {
                var by = y.Body!;
                Assert.Equal((by.Velocity, by.Kind, by.Mass, by.Enabled), (bx.Velocity, bx.Kind, bx.Mass, bx.Enabled));
                // Native can be null, so both bodies must agree on having one before its state is
                // compared.
                Assert.Equal(by.Native != null, bx.Native != null);
                if (bx.Native != null)
                {
                    Assert.Equal((by.Native!.Enabled, by.Native.Position, by.Native.LinearVelocity, by.Native.FixtureList.Count, by.Native.IgnoreCCD),
                        (bx.Native.Enabled, bx.Native.Position, bx.Native.LinearVelocity, bx.Native.FixtureList.Count, bx.Native.IgnoreCCD));
                    for (int k = 0; k < bx.Native.FixtureList.Count; k++)
                    {
                        var fx = bx.Native.FixtureList[k];
                        var fy = by.Native.FixtureList[k];
                        // The tag holds the collider a fixture was made for. Comparing its
                        // entity's name shows that the fixtures belong to the same shapes in the
                        // same order.
                        Assert.Equal((fy.CollisionCategories, fy.CollidesWith, fy.Shape.Radius, ((Collider)fy.Tag).Entity.Name),
                            (fx.CollisionCategories, fx.CollidesWith, fx.Shape.Radius, ((Collider)fx.Tag).Entity.Name));
                    }
                }
            }
        }
    }

    /// <summary>The fields compared: all but the identity the engine gives each life (a shape's serial) and its Aether bookkeeping, compared on its own.</summary>
    private static IEnumerable<FieldInfo> Campos(Type t)
    {
        // Climbs the base types one by one because reflection on a derived type does not return
        // the private fields of its bases; DeclaredOnly keeps a field from appearing twice. Arrays
        // are left out since Equals compares them by reference, so two trees' arrays would differ
        // even with the same content.
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.Name is not ("Serial" or "Native" or "_fixtures" or "_freshGroups" or "_colliders") && !f.FieldType.IsArray)
                    yield return f;
    }

    /// <summary>
    /// Builds a hull whose first child, Alcance, is the marker that the Aether method detaches
    /// through GetChild(0).
    /// </summary>
    private static Entity Casco(Scene s)
    {
        var e = s.CreateEntity("Casco");
        e.AddComponent<Body>();
        // The size set after the shape joined: the build makes Aether build the hull twice.
        e.AddComponent<CapsuleCollider>().Size = new Vector2(1.3f, 0.56f);
        var hijo = s.CreateEntity("Alcance", e);
        hijo.AddComponent<CircleCollider>().Radius = 2f;
        hijo.AddComponent<SpriteRenderer>();
        // Cut loose at once and asked to go just before the hull, as a ship's marker is.
        e.AddComponent<Cambiante>();
        return e;
    }

    /// <summary>
    /// Both templates carry the same name, so the filter on "Casco" finds the hulls of either.
    /// </summary>
    private static readonly Template CascoReusable = new("Casco", Casco, reusable: true);
    private static readonly Template CascoFresco = new("Casco", Casco);

    /// <summary>What Aether holds for each live hull: its place in the body list and each shape's broad-phase id.</summary>
    private static List<string> Aether(Template t)
    {
        var rt = Harness.Load(s =>
        {
            var m = s.Make("Muro", new Vector2(0f, 3f));
            m.AddBody(BodyKind.Static);
            m.AddComponent<BoxCollider>().Size = new Vector2(8f, 0.5f);
        });
        var s = rt.Scene();
        var vivos = new List<Entity>();
        var vistos = new HashSet<Entity>();
        int reusados = 0;
        for (int ronda = 0; ronda < 4; ronda++)
        {
            for (int i = 0; i < 3; i++)
            {
                var e = s.Spawn(t, new Vector3(i * 0.8f, ronda * 0.5f, 0f));
                // Add returns false when this very object was spawned before, which is how a reuse
                // is recognised.
                if (!vistos.Add(e)) reusados++;
                vivos.Add(e);
            }
            rt.Steps(2);
            // Some go: the loose marker first, then its hull, in one pass.
            foreach (var e in new[] { vivos[0], vivos[^1] })
            {
                var marca = e.Transform.GetChild(0);
                // The marker leaves its parent but is removed in the same pass as the hull, so the
                // tree can still be restored. A child removed a frame earlier, or left alive,
                // makes the tree unusable, as another test here shows.
                marca.SetParent(null);
                s.Remove(marca.Entity);
                s.Remove(e);
                vivos.Remove(e);
            }
            rt.Steps(2);
        }
        // Each round spawns three and removes two. The first round finds no spares and the next
        // three reuse two each, which makes 6; a template that is not reusable gives 0.
        Assert.Equal(t.Reusable ? 6 : 0, reusados);
        var l = new List<string>();
        foreach (var e in s.Entities)
        {
            if (e.Body == null || e.Name != "Casco") continue;
            // Aether gives out these ids as shapes enter its broad phase, so equal ids mean shapes
            // were added and dropped in the same sequence.
            var ids = string.Join(",", e.Body.Native!.FixtureList.Select(f => f.Proxies[0].ProxyId));
            l.Add($"{e.Id} at {s.Physics.NativeIndex(e.Body)}: {ids}");
        }
        return l;
    }

    [Fact]
    public void Aether_holds_a_reused_tree_exactly_as_a_fresh_one()
    {
        // Each call runs the same rounds in a scene of its own; the fresh run is the expected
        // value, compared line by line.
        Assert.Equal(Aether(CascoFresco), Aether(CascoReusable));
    }

    [Fact]
    public void A_tree_changed_beyond_a_restore_is_let_go()
    {
        var rt = Harness.Load(_ => { });
        var s = rt.Scene();
        var a = s.Spawn(Reusable, Vector3.Zero);
        var b = s.Spawn(Reusable, Vector3.Zero);
        // One loses a child on its own; the other has one moved away.
        s.Remove(a.Transform.GetChild(0).Entity);
        rt.Steps(1);
        // This child stays alive in the scene, so keeping its old tree as a spare would leave the
        // spare one entity short.
        b.Transform.GetChild(1).SetParent(null);
        s.Remove(a);
        s.Remove(b);
        rt.Steps(1);
        Assert.Equal(0, s.SpareCount(Reusable));
        // With no spare left, the spawn has to build a new tree.
        Assert.NotSame(a, s.Spawn(Reusable, Vector3.Zero));
    }

    /// <summary>Shots that fly into a wall and go, and shapeless effects, every frame.</summary>
    private sealed class Lanzador : Behaviour
    {
        /// <summary>
        /// A null template switches its half off, which lets the allocation test run shots and
        /// effects separately or together.
        /// </summary>
        public Template? disparo, efecto;
        private int _n;

        public override void OnUpdate()
        {
            _n++;
            if (disparo != null)
            {
                // The height cycles through seven values, from 0 to 1.8, so successive shots do
                // not share one path.
                var d = Spawn(disparo, new Vector3(-3f, (_n % 7) * 0.3f, 0f));
                d.Body!.Velocity = new Vector2(12f, 0f);
            }
            if (efecto != null) Spawn(efecto, new Vector3(0f, _n % 5, 0f)).Body!.Velocity = new Vector2(0f, 1f);
        }
    }

    private sealed class Vida : Behaviour
    {
        public int marcos = 20;
        public override void OnUpdate()
        {
            // Counts the frames left: from 20, the twentieth update asks for removal. Reuse must
            // restore the count, or a returning tree would go on its first update.
            if (--marcos <= 0) Remove(Entity);
        }
        public override void OnTriggerBegin(Collider other) => Remove(Entity);
    }

    private static readonly Template Disparo = new("Tiro", s =>
    {
        var e = s.CreateEntity("Tiro");
        e.AddComponent<Body>();
        var c = e.AddComponent<CircleCollider>();
        c.Radius = 0.13f;
        c.IsTrigger = true;
        e.AddComponent<SpriteRenderer>().Sprite = Dibujo;
        e.AddComponent<Vida>();
        s.CreateEntity("Estela", e).AddComponent<SpriteRenderer>();
        return e;
    }, reusable: true);

    private static readonly Template Efecto = new("Efecto", s =>
    {
        var e = s.CreateEntity("Efecto");
        e.AddComponent<Body>();
        e.AddComponent<SpriteRenderer>().Sprite = Dibujo;
        // The factory's 30 replaces the field's initial 20, so a restore must return to what the
        // factory left and not to the initialiser.
        e.AddComponent<Vida>().marcos = 30;
        return e;
    }, reusable: true);

    // Shots that meet nothing here: Aether itself still allocates a little for each pair that begins touching.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_steady_stretch_of_shots_and_effects_coming_and_going_allocates_nothing(bool disparos, bool efectos)
    {
        var rt = Harness.Load(s =>
        {
            var l = s.Make("Lanzador").AddComponent<Lanzador>();
            l.disparo = disparos ? Disparo : null;
            l.efecto = efectos ? Efecto : null;
        });
        // Warm-up: lifetimes are 20 and 30 frames, so after 300 the number of live trees is steady
        // and spares are available before measuring begins.
        rt.Steps(300);
        int creados = rt.Scene().CreatedCount;
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long antes = GC.GetAllocatedBytesForCurrentThread();
        rt.Steps(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - antes;
        // Guards against an empty success: reused entities take new ids and raise the count too,
        // so one spawn per frame gives at least 600 over 600 steps.
        Assert.True(rt.Scene().CreatedCount - creados >= 600, "shots and effects were spawned all along");
        Assert.Equal(0, bytes);
    }

    private static readonly Template BolaReusable = new("Bola", Bola, reusable: true);
    private static readonly Template BolaFresca = new("Bola", Bola);

    private static Entity Bola(Scene s)
    {
        var e = s.CreateEntity("Bola");
        e.AddComponent<Body>();
        e.AddComponent<CircleCollider>().Radius = 0.3f;
        return e;
    }

    // Shapes spawned one after another in a frame: each joins the physics where it is spawned, so none is ever paired
    // with what lies at the origin, where a tree's factory builds it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spawned_shape_is_paired_only_where_it_is_spawned(bool reusable)
    {
        CircleCollider faro = null!;
        var rt = Harness.Load(s =>
        {
            var f = s.Make("Faro");
            f.AddBody(BodyKind.Static);
            // The trigger has radius 2 around the origin, while the balls appear at x 10 to 12 and
            // y 5, more than 11 units away. A contact can only come from a ball having entered the
            // physics before it was moved into place.
            faro = f.AddCircle(2f, trigger: true);
        });
        var s = rt.Scene();
        var t = reusable ? BolaReusable : BolaFresca;
        // In the reusable case the first round builds the balls and the second takes them from the
        // spares, so both paths are checked.
        for (int vuelta = 0; vuelta < 2; vuelta++)
        {
            var bolas = new List<Entity>();
            for (int i = 0; i < 3; i++) bolas.Add(s.Spawn(t, new Vector3(10f + i, 5f, 0f)));
            // Checked before any step, because a wrong contact would arise during the spawn
            // itself.
            foreach (var b in bolas)
                Assert.False(s.Physics.HasContact(faro, b.GetComponent<CircleCollider>()!), $"round {vuelta}: {b.Name} paired at the origin");
            rt.Steps(1);
            // Gone, to come back from the spares in the second round.
            foreach (var b in bolas) s.Remove(b);
            rt.Steps(1);
        }
    }

    // Built while the scene is built, as the map builds the ghost's ring shots.
    [Fact]
    public void Spares_built_ahead_wait_unseen_and_come_out_as_fresh_builds_whose_hooks_run_once()
    {
        var rt = Harness.Load(s => s.Prewarm(Reusable, 3));
        var s = rt.Scene();
        Assert.Equal(3, s.SpareCount(Reusable));
        Assert.DoesNotContain(s.Entities, e => e.Name is "Disparo" or "Halo" or "Apagado");
        // Waiting spares must hold no body in the physics, just as they are missing from the
        // scene's entities.
        Assert.Equal(0, s.Physics.BodyCount);
        // Asking again for as many builds nothing more.
        s.Prewarm(Reusable, 3);
        // The number passed to Prewarm is a total to reach, not an amount to add: with 3 waiting,
        // asking for 3 leaves 3.
        Assert.Equal(3, s.SpareCount(Reusable));

        var pos = new Vector3(2f, -3f, 0f);
        var usados = new List<Entity>();
        for (int i = 0; i < 3; i++) usados.Add(s.Spawn(Reusable, pos));
        var fresco = s.Spawn(Fresca, pos);
        Assert.Equal(0, s.SpareCount(Reusable));
        foreach (var u in usados) Igual(u, fresco);
        rt.Steps(2);
        foreach (var u in usados)
        {
            Igual(u, fresco);
            var b = u.GetComponent<Cambiante>()!;
            // After two steps each has been created and started once and updated twice; building
            // ahead must leave no extra hook call in the counters.
            Assert.Equal((1, 1, 2), (b.creado, b.empezado, b.actualizado));
        }
        // The fourth is built.
        var cuarto = s.Spawn(Reusable, pos);
        // The three spares are in use, so this spawn must give an entity that is none of them.
        Assert.DoesNotContain(cuarto, usados);
        // Spares make sense for reusable templates only, so any other is refused with an
        // exception.
        Assert.Throws<ArgumentException>(() => s.Prewarm(Fresca, 1));
    }
}
