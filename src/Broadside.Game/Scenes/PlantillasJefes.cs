using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game.Enemies;
using Broadside.Game.Menus;
using Broadside.Game.Run;

namespace Broadside.Game.Scenes;

/// <summary>The bosses of world 1, the ice ship's cage and the banner that announces every boss.</summary>
public static class PlantillasJefes
{
    /// <summary>The solid hull inside the 3.0 × 1.5 drawings of both bosses.</summary>
    public static readonly Vector2 TamañoCasco = new(2.8f, 1.15f);
    public const float RadioBalaFantasma = 0.15f;

    /// <summary>The ghost's ring shot: an ordinary hit for the player, in the ghost's own pale green.</summary>
    public static readonly Template BalaFantasma = PlantillasEnemigos.Disparo("BalaFantasma", "BalaEnemiga", Art.BalaFantasma, RadioBalaFantasma,
        rastro: PlantillasEnemigos.RastroFantasma);

    public static readonly Template BarcoFantasma = new("BarcoFantasma", scene =>
    {
        var e = Casco(scene, "BarcoFantasma", "Fantasma", out var spr);
        var b = e.AddComponent<BarcoFantasma>();
        (b.sprFull, b.sprTocado, b.sprJodido, b.sprMuerto) = (spr[0], spr[1], spr[2], spr[3]);
        b.money = PlantillasEnemigos.Moneda;
        b.heal = PlantillasEnemigos.BarrilCura;
        b.bala = BalaFantasma;
        b.explosion = Plantillas.Explosion;
        b.explosionPoison = Plantillas.ExplosionVeneno;
        // The warning ring before its barrage, under the hull (the marker stays the first child).
        var anillo = scene.CreateEntity("AvisoRafaga", e);
        var sr = anillo.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.AvisoFantasma;
        sr.Order = Plantillas.OrdenBarco - 1;
        sr.Enabled = false;
        e.AddComponent<AvisoFantasma>().anillo = sr;
        return e;
    });

    // The cage -------------------------------------------------------------------------------------------

    /// <summary>
    /// Half the side of the cage, measured to the middle of each wall, and the walls' solid thickness and length: the
    /// inner faces sit just outside where the pieces' shots start (5 units out), so the ship's own view (10.8 units
    /// high) still shows the top and bottom walls at its edges. The drawing is thicker than the solid wall.
    /// </summary>
    public const float MitadJaula = 5.3f, GrosorMuro = 0.3f, LargoMuro = 11.2f;

    /// <summary>
    /// Four wall pieces whose origins all lie at the point where the cage is spawned, so that each piece's shots
    /// (started 5 units out from its own origin) cross the square between the walls. Each wall is a fixed solid:
    /// the caged ship has to break one to get out.
    /// </summary>
    public static readonly Template MuroHielo = new("MuroHielo", scene =>
    {
        var jaula = scene.CreateEntity("MuroHielo");
        Pieza(scene, jaula, 1, new Vector2(0, MitadJaula), horizontal: true);
        Pieza(scene, jaula, 2, new Vector2(0, -MitadJaula), horizontal: true);
        Pieza(scene, jaula, 3, new Vector2(-MitadJaula, 0), horizontal: false);
        Pieza(scene, jaula, 4, new Vector2(MitadJaula, 0), horizontal: false);
        Escarcha(scene, jaula);
        var vista = jaula.AddComponent<JaulaVisible>();
        vista.mitad = MitadJaula;
        var marca = scene.CreateEntity("MarcaMuro", jaula).AddComponent<SpriteRenderer>();
        marca.Sprite = Art.MarcaMuro;
        marca.Order = Plantillas.OrdenBarco + 2;
        vista.marca = marca;
        var sombra = scene.CreateEntity("SombraBarco", jaula);
        sombra.Transform.LocalScale = new Vector2(TamañoSombra * 100f / 64f, TamañoSombra * 100f / 64f);
        var ss = sombra.AddComponent<SpriteRenderer>();
        ss.Sprite = Art.HaloBala;
        ss.Order = Plantillas.OrdenBarco - 1;
        vista.sombra = ss;
        return jaula;
    });

    /// <summary>The pool under the caged ship, and the frost over the sea outside the cage (reaching past the view).</summary>
    public const float TamañoSombra = 2.2f, AlcanceEscarcha = 14f;
    public static readonly Color ColorEscarcha = new(0.8f, 0.95f, 1f, 0.22f);

    // Frost over the sea outside the walls: the way out is shut until a wall breaks. Four bands that never overlap.
    private static void Escarcha(Scene scene, Entity jaula)
    {
        float borde = MitadJaula + GrosorMuro / 2f, lejos = borde + AlcanceEscarcha, ancho = 2f * lejos;
        Banda(scene, jaula, new Vector2(0, (borde + lejos) / 2f), new Vector2(ancho, AlcanceEscarcha));
        Banda(scene, jaula, new Vector2(0, -(borde + lejos) / 2f), new Vector2(ancho, AlcanceEscarcha));
        Banda(scene, jaula, new Vector2((borde + lejos) / 2f, 0), new Vector2(AlcanceEscarcha, 2f * borde));
        Banda(scene, jaula, new Vector2(-(borde + lejos) / 2f, 0), new Vector2(AlcanceEscarcha, 2f * borde));
    }

    private static void Banda(Scene scene, Entity jaula, Vector2 centro, Vector2 tamaño)
    {
        var e = scene.CreateEntity("Escarcha", jaula);
        e.Transform.LocalPosition = new Vector3(centro, 0);
        // blanco is 8 pixels square.
        e.Transform.LocalScale = new Vector2(tamaño.X * 100f / 8f, tamaño.Y * 100f / 8f);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.Blanco;
        sr.Color = ColorEscarcha;
        sr.Order = Plantillas.OrdenMar + 3;
    }

    private static void Pieza(Scene scene, Entity jaula, int pos, Vector2 lado, bool horizontal)
    {
        var e = scene.CreateEntity("MuroHieloPieza", jaula);
        e.Tag = "MuroHielo";
        e.AddComponent<Body>().Kind = BodyKind.Static;
        var c = e.AddComponent<BoxCollider>();
        c.Size = horizontal ? new Vector2(LargoMuro, GrosorMuro) : new Vector2(GrosorMuro, LargoMuro);
        c.Offset = lado;
        Capas.Poner(c, Capas.Muro);
        var dibujo = scene.CreateEntity("Dibujo", e);
        dibujo.Transform.LocalPosition = new Vector3(lado, 0);
        if (!horizontal) dibujo.Transform.LocalRotation = 90f;
        var sr = dibujo.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.MuroHielo;
        sr.Order = Plantillas.OrdenBarco + 1;
        var m = e.AddComponent<muroHielo>();
        m.pos = pos;
        m.jodido = Art.MuroHieloJodido;
        m.explosion = Plantillas.Explosion;
        m.bala = PlantillasEnemigos.BalaHielo;
    }

    public static readonly Template BarcoHielo = new("BarcoHielo", scene =>
    {
        var e = Casco(scene, "BarcoHielo", "Hielo", out var spr);
        var b = e.AddComponent<BarcoHielo>();
        (b.sprFull, b.sprTocado, b.sprJodido, b.sprMuerto) = (spr[0], spr[1], spr[2], spr[3]);
        b.money = PlantillasEnemigos.Moneda;
        b.heal = PlantillasEnemigos.BarrilCura;
        b.bala = PlantillasEnemigos.BalaHielo;
        b.explosion = Plantillas.Explosion;
        b.explosionPoison = Plantillas.ExplosionVeneno;
        b.muroHielo = MuroHielo;
        return e;
    });

    // A boss's entity: its marker first, a moving solid hull, the look and the heavy gun's sound.
    private static Entity Casco(Scene scene, string nombre, string looks, out Sprite[] spr)
    {
        var e = scene.CreateEntity(nombre);
        e.Tag = nombre;
        PlantillasEnemigos.Indicador(scene, e);
        e.AddComponent<Body>().Kind = BodyKind.Dynamic;
        var casco = e.AddComponent<CapsuleCollider>();
        casco.Size = TamañoCasco;
        Capas.Poner(casco, Capas.CascoEnemigo);
        spr = Art.EnemyLooks(looks);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = spr[0];
        sr.Order = Plantillas.OrdenBarco;
        e.AddComponent<AudioSource>().Clip = Sounds.BossCannon;
        PlantillasEfectos.Estela(e, 1.3f, 1.8f);
        return e;
    }

    // The life bar ------------------------------------------------------------------------------------------

    /// <summary>The bar's size and where it hangs: under the round's counters, clear of the hearts and the gold.</summary>
    public static readonly Vector2 TamañoBarra = new(540, 60), PosicionBarra = new(0, 108);
    /// <summary>The frame's border around the well the life fills.</summary>
    public const float BordeBarra = 12f;

    /// <summary>The boss's life under the round's counters, with its name; hidden until a boss is afloat.</summary>
    public static BarraJefe BarraVida(Scene scene, Entity canvas)
    {
        var raiz = Ui.Node(scene, "BarraJefe", canvas, Ui.TopCenter, PosicionBarra, TamañoBarra);
        var barra = raiz.AddComponent<BarraJefe>();
        var panel = Ui.Node(scene, "Panel", raiz, Ui.Center, Vector2.Zero, TamañoBarra);
        Ui.Image(panel, Art.BarraJefe, slice: 20f, blocks: false);
        var ancho = TamañoBarra.X - 2 * BordeBarra;
        var relleno = Ui.Node(scene, "Vida", panel, Ui.MiddleLeft, new Vector2(BordeBarra, 0), new Vector2(ancho, TamañoBarra.Y - 2 * BordeBarra));
        Ui.Image(relleno, Art.BarraJefeVida, blocks: false);
        var nombre = Ui.Label(scene, panel, "Nombre", "", 34);
        barra.panel = panel;
        barra.relleno = relleno.Rect;
        barra.nombre = nombre;
        barra.anchoLleno = ancho;
        panel.SetActive(false);
        return barra;
    }

    // The banner ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The boss's name on a wooden-framed scroll in the upper part of the view, invisible until a boss enters. The
    /// boss arrival sound plays as it starts to show.
    /// </summary>
    public static BossTraducir Banner(Scene scene, Entity canvas)
    {
        var panel = Ui.Node(scene, "BossBanner", canvas, Ui.TopCenter, new Vector2(0, 170), new Vector2(900, 180));
        var fondo = Ui.Image(panel, Art.PanelBoss, blocks: false);
        fondo.Color = Color.White.WithAlpha(0f);
        var label = Ui.Label(scene, panel, "Nombre", "", 76, color: PantallasMapa.Tinta.WithAlpha(0f), outline: false);
        var banner = label.Entity.AddComponent<BossTraducir>();
        banner.fondo = fondo;
        var sonido = panel.AddComponent<AudioSource>();
        sonido.Clip = Sounds.Boss;
        banner.sonido = sonido;
        return banner;
    }
}
