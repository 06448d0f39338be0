using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Scenes;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>
/// The map's real templates laid over one another: the pairs that make something happen meet, the others are never
/// paired at all.
/// </summary>
[Collection(PartidaCollection.Name)]
public class ContactKindsTests
{
    public static TheoryData<string, string, bool> Pares => new()
    {
        // Shots and what they strike.
        { "Bala", "Enemigo", true },
        { "Bala", "Player", true },
        { "Bala", "Muro", true },
        { "Bala", "BarrilBomba", true },
        { "Bala", "Serpiente", true },
        { "Sexante", "Enemigo", true },
        { "BalaEnemiga", "Player", true },
        { "BalaEnemiga", "Enemigo", true },
        { "Bala", "BalaEnemiga", true },
        { "BalaEnemiga", "Moneda", true },
        // The ship and what it sails into.
        { "Player", "Moneda", true },
        { "Player", "Barril", true },
        { "Player", "BarrilBomba", true },
        { "Player", "Explosion", true },
        { "Player", "Enemigo", true },
        { "Player", "Muro", true },
        { "Player", "Mercante", true },
        { "Player", "Serpiente", true },
        { "Enemigo", "Enemigo", true },
        { "Enemigo", "Muro", true },
        { "Loro", "Moneda", true },
        // Pairs that nothing listens to.
        { "BalaEnemiga", "BalaEnemiga", false },
        { "Bala", "Bala", false },
        { "Bala", "Moneda", false },
        { "Bala", "Mercante", false },
        { "Bala", "Explosion", false },
        { "Sexante", "Player", false },
        { "Sexante", "Muro", false },
        { "Enemigo", "Moneda", false },
        { "Enemigo", "Barril", false },
        { "Enemigo", "BarrilBomba", false },
        { "Enemigo", "Explosion", false },
        { "Loro", "Enemigo", false },
        { "Loro", "Barril", false },
    };

    [Theory]
    [MemberData(nameof(Pares))]
    public void Only_pairs_that_can_make_something_happen_meet(string a, string b, bool meet)
    {
        var h = new Harness();
        h.Jugador.invulnerabilidad = true;
        h.RunFrames(1);
        // Far from the spawn points, where the ship is moved when it takes part.
        var at = new Vector3(20f, 12f, 0);
        var ca = Forma(h, a, at);
        var cb = Forma(h, b, at);
        // What b's entity hears (b's kinds carry one shape on that entity, so what it hears is b's).
        var oido = cb.Entity.AddComponent<Oido>();
        var physics = h.Scene.Physics;
        bool record = false;
        for (int i = 0; i < 3 && !record; i++)
        {
            h.RunFrames(1);
            // A shape removed by what it struck leaves no record behind; what was heard still counts.
            record = Entity.Exists(ca.Entity) && Entity.Exists(cb.Entity) && physics.HasContact(ca, cb);
        }

        Assert.Equal(meet, oido.De.Contains(ca));
        Assert.Equal(meet, record || oido.De.Contains(ca));
        if (!meet) Assert.False(record);
    }

    // Every template of the map, and the map's own shapes: each shape is on exactly one kind's layer with its mask,
    // so none is left on every layer meeting everything.
    [Fact]
    public void Every_shape_of_the_map_names_its_kind()
    {
        var h = new Harness();
        var plantillas = new List<Template>();
        foreach (var t in typeof(Plantillas).Assembly.GetTypes())
        {
            if (t.Namespace != typeof(Plantillas).Namespace || !t.IsAbstract || !t.IsSealed) continue;
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (f.FieldType == typeof(Template) && f.GetValue(null) is Template ft) plantillas.Add(ft);
            foreach (var p in t.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (p.PropertyType == typeof(Template) && p.GetValue(null) is Template pt) plantillas.Add(pt);
        }
        Assert.True(plantillas.Count > 20, $"only {plantillas.Count} templates found");
        for (int i = 0; i < plantillas.Count; i++) h.Scene.Spawn(plantillas[i], new Vector3(100f + 30f * i, 100f, 0));

        int shapes = 0;
        foreach (var e in h.Scene.Entities)
        {
            foreach (var c in e.Components)
            {
                if (c is not Collider col) continue;
                shapes++;
                Assert.True(col.Layers != 0 && (col.Layers & (col.Layers - 1)) == 0 && col.Layers < 1u << Capas.Cuantas, $"{e.Name}: layers {col.Layers:X}");
                Assert.Equal(Capas.Toca(col.Layers), col.Touches);
            }
        }
        Assert.True(shapes > 20, $"only {shapes} shapes");
    }

    /// <summary>The shape of that kind, made from the map's own template (or the ship itself) at the spot.</summary>
    private static Collider Forma(Harness h, string kind, Vector3 at)
    {
        Entity Spawn(Template t, Vector3 p) => h.Scene.Spawn(t, p);
        switch (kind)
        {
            case "Player":
                h.Player.Transform.Position = at;
                return h.Player.GetComponent<CapsuleCollider>()!;
            case "Bala": return Spawn(Plantillas.Bala, at).GetComponent<CircleCollider>()!;
            case "Sexante": return Spawn(Plantillas.Bala, at).FindChild("Sexante")!.GetComponent<CircleCollider>()!;
            case "BalaEnemiga": return Spawn(PlantillasEnemigos.BalaEnemiga, at).GetComponent<CircleCollider>()!;
            case "Enemigo": return Spawn(PlantillasEnemigos.BarcoNormal, at).GetComponent<CapsuleCollider>()!;
            case "Moneda": return Spawn(PlantillasRecogidas.Moneda, at).GetComponent<CircleCollider>()!;
            case "Barril": return Spawn(PlantillasRecogidas.Barril, at).GetComponent<CircleCollider>()!;
            case "BarrilBomba": return Spawn(PlantillasRecogidas.BarrilBomba, at).FindChild("BarrilBala")!.GetComponent<CircleCollider>()!;
            case "Explosion": return Spawn(PlantillasRecogidas.ExplosionBarril, at).GetComponent<CircleCollider>()!;
            case "Mercante": return Spawn(PlantillasMercante.BarcoMercante, at).GetComponent<CapsuleCollider>()!;
            case "Serpiente": return Spawn(PlantillasMundo2.SerpienteComponente, at).GetComponent<BoxCollider>()!;
            case "Loro":
                // The parrot rides on the ship: the ship comes to the spot too (its own pairs are not asked here).
                h.Player.Transform.Position = at;
                return Spawn(PantallasPausaLoro.Loro, at).FindChild("Alcance")!.GetComponent<CircleCollider>()!;
            case "Muro":
                // The cage's first piece is the top wall: spawn the cage so that wall lies across the spot.
                var jaula = Spawn(PlantillasJefes.MuroHielo, at - new Vector3(0, PlantillasJefes.MitadJaula, 0));
                return jaula.FindChild("MuroHieloPieza")!.GetComponent<BoxCollider>()!;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Notes every shape its entity's shapes begin to touch.</summary>
    private sealed class Oido : Behaviour
    {
        public readonly List<Collider> De = new();
        public override void OnTriggerBegin(Collider other) => De.Add(other);
        public override void OnContactBegin(Collider other) => De.Add(other);
    }
}
