using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Enemies;

namespace Broadside.Game.Scenes;

/// <summary>
/// The enemy ships of the rounds, their shots and the off-screen marker. The pickups a ship leaves behind are
/// the scene's coin, healing barrel and bomb barrel unless <see cref="Configurar"/> names others.
/// </summary>
public static class PlantillasEnemigos
{
    /// <summary>The solid hull inside the 1.4 × 0.7 drawing, as the player's.</summary>
    public static readonly Vector2 TamañoCasco = new(1.3f, 0.56f);
    public const float RadioBala = 0.13f, RadioGigante = 0.32f;

    /// <summary>The poison ship sails under the normal ship's looks, tinted green.</summary>
    public static readonly Color TinteVeneno = new(0.72f, 1f, 0.62f, 1f);

    /// <summary>Coin, healing barrel and bomb barrel that ships drop; read each time a ship is spawned.</summary>
    public static Template? Moneda { get; private set; } = PlantillasRecogidas.Moneda;
    public static Template? BarrilCura { get; private set; } = PlantillasRecogidas.Barril;
    public static Template? BarrilBomba { get; private set; } = PlantillasRecogidas.BarrilBomba;

    public static void Configurar(Template? moneda, Template? barril, Template? barrilBomba)
    {
        Moneda = moneda;
        BarrilCura = barril;
        BarrilBomba = barrilBomba;
    }

    // Shots -------------------------------------------------------------------------------------------

    /// <summary>The streaks behind the shots, in each shot's own colour.</summary>
    public static readonly Color RastroRojo = Color.FromBytes(0xff, 0x6a, 0x50), RastroNaranja = Color.FromBytes(0xff, 0xb0, 0x40),
        RastroVerde = Color.FromBytes(0xa8, 0xff, 0x70), RastroHielo = Color.FromBytes(0xb0, 0xf4, 0xff), RastroFantasma = Color.FromBytes(0xc0, 0xff, 0xe8);
    /// <summary>How much wider than the shot its dark pool (or a fire shot's glow) is drawn.</summary>
    public const float Halo = 2.6f, HaloFuego = 3.4f;

    public static readonly Template BalaEnemiga = Disparo("BalaEnemiga", "BalaEnemiga", Art.BalaEnemiga, RadioBala, rastro: RastroRojo);
    public static readonly Template BalaDamage = Disparo("BalaDamage", "BalaDamage", Art.BalaDamage, RadioBala, rastro: RastroNaranja);
    public static readonly Template BalaVenenos = Disparo("BalaVenenos", "BalaVenenos", Art.BalaVenenos, RadioBala, rastro: RastroVerde);
    public static readonly Template BalaHielo = Disparo("BalaHielo", "BalaHielo", Art.BalaHielo, RadioBala, rastro: RastroHielo);
    /// <summary>A fireball that turns to face its flight; it hurts as an ordinary shot.</summary>
    public static readonly Template BalaFuego = Disparo("BalaFuego", "BalaEnemiga", Art.BalaFuego, RadioBala, fuego: true);
    /// <summary>The giant shot; at the end of its flight it bursts into eight fireballs.</summary>
    public static readonly Template BalaGigante = Disparo("BalaGigante", "BalaGigante", Art.BalaGigante, RadioGigante, rafaga: BalaFuego);

    /// <summary>A trigger circle tagged with its kind, on a moving body, with the enemy shot's behaviour.</summary>
    public static Template Disparo(string name, string tag, Sprite sprite, float radio, bool fuego = false, Template? rafaga = null, Color? rastro = null) => new(name, scene =>
    {
        var e = scene.CreateEntity(name);
        e.Tag = tag;
        e.AddComponent<Body>().Kind = BodyKind.Dynamic;
        var c = e.AddComponent<CircleCollider>();
        c.Radius = radio;
        c.IsTrigger = true;
        Capas.Poner(c, Capas.DisparoEnemigo);
        if (fuego)
        {
            // The behaviour turns the shot to its heading less a quarter turn; the drawing points along +x.
            var dibujo = scene.CreateEntity("Dibujo", e);
            dibujo.Transform.LocalRotation = 90f;
            Dibujar(dibujo, sprite);
        }
        else
        {
            Dibujar(e, sprite);
        }
        // What makes a shot readable over busy water, drawn under it (built after the drawing, which stays the first
        // child): a dark pool (a warm glow round fire), and for shots without a flame of their own a short streak.
        var halo = scene.CreateEntity("Halo", e);
        var hs = halo.AddComponent<SpriteRenderer>();
        hs.Sprite = fuego ? Art.HaloFuego : Art.HaloBala;
        hs.Order = Plantillas.OrdenBala - 1;
        // A big shot (the giant) gets a narrower rim.
        float d = Math.Min(2f * radio * (fuego ? HaloFuego : Halo), 2f * radio + (fuego ? 0.7f : 0.5f)) * 100f / 64f;
        halo.Transform.LocalScale = new Vector2(d, d);
        if (rastro.HasValue)
        {
            var r = scene.CreateEntity("Rastro", e);
            var rs = r.AddComponent<SpriteRenderer>();
            rs.Sprite = Art.RastroBala;
            rs.Color = rastro.Value;
            rs.Order = Plantillas.OrdenBala - 1;
            // As wide as the shot, about three shots long.
            r.Transform.LocalScale = new Vector2(Math.Max(0.6f, 6f * radio), 2f * radio * 100f / 24f);
            e.AddComponent<RastroBala>().rastro = r.Transform;
        }
        var b = e.AddComponent<Enemies.BalaEnemiga>();
        b.explosionDisparo = Plantillas.ExplosionDisparo;
        b.salpicadura = Plantillas.Salpicadura;
        b.fuego = fuego;
        b.gigante = rafaga != null;
        b.bala = rafaga;
        b.tocaTrasDestello = Capas.CascoJugador;
        return e;
    }, reusable: true);

    private static void Dibujar(Entity e, Sprite sprite)
    {
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Order = Plantillas.OrdenBala;
    }

    // Off-screen marker -------------------------------------------------------------------------------

    /// <summary>
    /// Builds the marker under an owner. It must be the owner's first child, so build it right after the
    /// owner's entity. It starts hidden; the owner shows and moves it.
    /// </summary>
    public static Entity Indicador(Scene scene, Entity dueño)
    {
        var m = scene.CreateEntity("Indicador", dueño);
        m.AddComponent<MarcaIndicador>().brillante = Art.IndicadorDestello;
        var flecha = scene.CreateEntity("Flecha", m);
        var sr = flecha.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.Indicador;
        sr.Order = Plantillas.OrdenIndicador;
        m.SetActive(false);
        return m;
    }

    // Ships -------------------------------------------------------------------------------------------

    public static readonly Template BarcoNormal = Barco("EnemigoNormal", "EnemigoNormal", "Normal", BalaEnemiga);
    public static readonly Template BarcoRapido = Barco("EnemigoRapido", "EnemigoRapido", "Rapido", BalaEnemiga);
    public static readonly Template BarcoVida = Barco("EnemigoVida", "EnemigoVida", "Vida", BalaEnemiga);
    public static readonly Template BarcoDaño = Barco("EnemyDamage", "EnemyDamage", "Damage", BalaDamage);
    public static readonly Template BarcoFuerte = Barco("EnemigoDificil", "EnemigoDificil", "Dificil", BalaDamage);
    public static readonly Template BarcoLuces = Barco("Luces", "Luces", "Luces", BalaEnemiga, luces: true);
    public static readonly Template BarcoBombas = Barco("Bombas", "Bombas", "Bombas", BalaEnemiga, bombas: true);
    /// <summary>World 2's poisoner: the normal ship's stats (and its tag, so the homing aid locks on it) with poison shots.</summary>
    public static readonly Template BarcoVeneno = Barco("EnemigoVeneno", "EnemigoNormal", "Normal", BalaVenenos, tinte: TinteVeneno);

    public static Template Barco(string name, string tag, string looks, Template bala, bool luces = false, bool bombas = false, Color? tinte = null) => new(name, scene =>
    {
        var e = scene.CreateEntity(name);
        e.Tag = tag;
        Indicador(scene, e);
        e.AddComponent<Body>().Kind = BodyKind.Dynamic;
        Capas.Poner(e.AddComponent<CapsuleCollider>(), Capas.CascoEnemigo).Size = TamañoCasco;
        var spr = Art.EnemyLooks(looks);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = spr[0];
        sr.Order = Plantillas.OrdenBarco;
        if (tinte.HasValue) sr.Color = tinte.Value;
        e.AddComponent<AudioSource>().Clip = Sounds.EnemyCannon;
        PlantillasEfectos.Estela(e);

        var en = e.AddComponent<Enemy>();
        en.luces = luces;
        en.bombas = bombas;
        en.barrilBomba = BarrilBomba;
        (en.sprFull, en.sprTocado, en.sprJodido, en.sprMuerto) = (spr[0], spr[1], spr[2], spr[3]);
        en.money = Moneda;
        en.heal = BarrilCura;
        en.bala = bala;
        en.explosion = Plantillas.Explosion;
        en.explosionPoison = Plantillas.ExplosionVeneno;
        return e;
    }, reusable: true);
}
