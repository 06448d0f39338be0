using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Enemies;

namespace Broadside.Game.Scenes;

/// <summary>The second world's own enemies: the blade ship, the sea serpent and the fire ship, with its shots.</summary>
public static class PlantillasMundo2
{
    /// <summary>The blade ship's solid hull, the ordinary ship's with the blades' reach at the bow.</summary>
    public static readonly Vector2 TamañoCascoCuchillas = new(1.5f, 0.6f);

    /// <summary>The fire ship's solid hull inside its 3.2 × 1.6 drawing.</summary>
    public static readonly Vector2 TamañoCascoFuego = new(3.0f, 1.25f);

    /// <summary>
    /// The segment is drawn and shaped at half its own units, so that the role boxes (head 5 × 3, body 3 × 3, tail
    /// 4.5 × 1) lie end to end at the chain's spacing of 1.5 and 2: one unbroken animal.
    /// </summary>
    public const float EscalaSegmento = 0.5f;

    /// <summary>The serpent's jaws and coils: a solid circle that only a hull meets, inside the hurting box.</summary>
    public const float RadioMordida = 0.6f;

    // The serpent's looks; the drawings face −x, the way the segment's turn formulas point it.
    public static readonly Sprite Cabeza = Sprite.Get("cabeza");
    public static readonly Sprite Cuerpo = Sprite.Get("cuerpo");
    public static readonly Sprite Cola = Sprite.Get("cola");
    public static readonly Sprite CabezaMal = Sprite.Get("cabezaMal");
    public static readonly Sprite CuerpoMal = Sprite.Get("cuerpoMal");
    public static readonly Sprite ColaMal = Sprite.Get("colaMal");
    public static readonly Sprite BalaRafagaArt = Sprite.Get("balaRafaga");

    /// <summary>The fire ship's quick volley: a small white-hot flame that turns to its flight.</summary>
    public static readonly Template BalaRafaga = PlantillasEnemigos.Disparo("BalaRafaga", "BalaEnemiga", BalaRafagaArt, PlantillasEnemigos.RadioBala, fuego: true);

    /// <summary>Rams; never fires. One solid hull that shots strike and that touches the player's.</summary>
    public static readonly Template BarcoCuchilla = new("Cuchillas", scene =>
    {
        var e = scene.CreateEntity("Cuchillas");
        e.Tag = "Cuchillas";
        // The marker stays its first child and rides along.
        PlantillasEnemigos.Indicador(scene, e);
        e.AddComponent<Body>().Kind = BodyKind.Dynamic;
        Capas.Poner(e.AddComponent<CapsuleCollider>(), Capas.CascoEnemigo).Size = TamañoCascoCuchillas;
        var spr = Art.EnemyLooks("Cuchillas");
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = spr[0];
        sr.Order = Plantillas.OrdenBarco;
        var sonido = e.AddComponent<AudioSource>();
        sonido.Clip = Sounds.Ram;
        sonido.Volume = 0.8f;
        PlantillasEfectos.Estela(e, 0.7f);

        var c = e.AddComponent<Cuchillas>();
        (c.sprFull, c.sprTocado, c.sprJodido, c.sprMuerto) = (spr[0], spr[1], spr[2], spr[3]);
        c.explosion = Plantillas.Explosion;
        c.explosionPoison = Plantillas.ExplosionVeneno;
        c.money = PlantillasEnemigos.Moneda;
        c.heal = PlantillasEnemigos.BarrilCura;
        return e;
    });

    /// <summary>
    /// A segment: the box that hurts the player and takes the shots (on a layer of its own, so the segments' boxes
    /// never pair with one another) and the solid jaws that tell a head it has bitten.
    /// </summary>
    public static readonly Template SerpienteComponente = new("SerpienteComponente", scene =>
    {
        var e = scene.CreateEntity("SerpienteComponente");
        e.Tag = "Serpiente";
        e.Transform.LocalScale = new Vector2(EscalaSegmento, EscalaSegmento);
        PlantillasEnemigos.Indicador(scene, e);
        e.AddComponent<Body>().Kind = BodyKind.Dynamic;
        var caja = e.AddComponent<BoxCollider>();
        caja.Size = Enemies.SerpienteComponente.TamañoCuerpo * EscalaSegmento;
        caja.IsTrigger = true;
        Capas.Poner(caja, Capas.Serpiente);
        var mordida = e.AddComponent<CircleCollider>();
        mordida.Radius = RadioMordida;
        Capas.Poner(mordida, Capas.Mordida);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = Cuerpo;
        sr.Order = Plantillas.OrdenBarco;
        var sonido = e.AddComponent<AudioSource>();
        sonido.Clip = Sounds.Bite;
        sonido.Volume = 0.8f;
        // Only the head leaves a wake; the coils follow in it.
        PlantillasEfectos.Estela(e, 1.2f, 1.6f);

        var s = e.AddComponent<Enemies.SerpienteComponente>();
        (s.cabeza, s.cuerpo, s.cola) = (Cabeza, Cuerpo, Cola);
        (s.cabezaMal, s.cuerpoMal, s.colaMal) = (CabezaMal, CuerpoMal, ColaMal);
        // The head over the coil it leads, the coils over the tail.
        (s.ordenCabeza, s.ordenCuerpo, s.ordenCola) = (Plantillas.OrdenBarco + 2, Plantillas.OrdenBarco + 1, Plantillas.OrdenBarco);
        s.explosion = Plantillas.Explosion;
        return e;
    });

    /// <summary>The serpent's builder: no shape or look of its own.</summary>
    public static readonly Template Serpiente = new("Serpiente", scene =>
    {
        var e = scene.CreateEntity("Serpiente");
        e.AddComponent<Serpiente>().componente = SerpienteComponente;
        return e;
    });

    public static readonly Template BarcoFuego = new("BarcoFuego", scene =>
    {
        var e = scene.CreateEntity("BarcoFuego");
        e.Tag = "BarcoFuego";
        PlantillasEnemigos.Indicador(scene, e);
        e.AddComponent<Body>().Kind = BodyKind.Dynamic;
        Capas.Poner(e.AddComponent<CapsuleCollider>(), Capas.CascoEnemigo).Size = TamañoCascoFuego;
        var spr = Art.EnemyLooks("Fuego");
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = spr[0];
        sr.Order = Plantillas.OrdenBarco;
        e.AddComponent<AudioSource>().Clip = Sounds.EnemyCannon;
        PlantillasEfectos.Estela(e, 1.4f, 1.9f);

        var f = e.AddComponent<Enemies.BarcoFuego>();
        (f.sprFull, f.sprTocado, f.sprJodido, f.sprMuerto) = (spr[0], spr[1], spr[2], spr[3]);
        f.money = PlantillasEnemigos.Moneda;
        f.heal = PlantillasEnemigos.BarrilCura;
        f.bala = PlantillasEnemigos.BalaFuego;
        f.balaRafaga = BalaRafaga;
        f.balaGigante = PlantillasEnemigos.BalaGigante;
        f.explosion = Plantillas.Explosion;
        f.explosionPoison = Plantillas.ExplosionVeneno;
        return e;
    });
}
