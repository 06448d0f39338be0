using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Scenes;

/// <summary>The map scene's templates and their layering.</summary>
public static class Plantillas
{
    // Drawing order of the world.
    public const int OrdenMar = -100, OrdenRecogida = 0, OrdenBarco = 10, OrdenBala = 20, OrdenEfecto = 30, OrdenIndicador = 40, OrdenCorazon = 50;

    public static readonly Template Corazon = new("Corazon", scene =>
    {
        var e = scene.CreateEntity("Corazon");
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.CorazonNormal;
        sr.Order = OrdenCorazon;
        e.AddComponent<Corazon>();
        return e;
    }, reusable: true);

    /// <summary>A short effect: a moving body without shapes, its look and the half-second life.</summary>
    public static Template Efecto(string name, Sprite sprite, float escalaInicial = 0.6f, float escalaFinal = 1.25f, string? sonido = null) => new(name, scene =>
    {
        var e = scene.CreateEntity(name);
        e.AddComponent<Body>();
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Order = OrdenEfecto;
        e.AddComponent<explosion>();
        var v = e.AddComponent<EfectoVisual>();
        v.EscalaInicial = escalaInicial;
        v.EscalaFinal = escalaFinal;
        e.Transform.LocalScale = new Vector2(escalaInicial, escalaInicial);
        if (sonido != null)
        {
            var fuente = e.AddComponent<AudioSource>();
            fuente.Clip = sonido;
            fuente.Volume = 0.7f;
            e.AddComponent<SonidoEfecto>();
        }
        return e;
    }, reusable: true);

    /// <summary>Where a shot strikes a hull: the hit's burst and crack.</summary>
    public static readonly Template Explosion = Efecto("Explosion", Art.Explosion, sonido: Sounds.Hit);
    public static readonly Template ExplosionVeneno = Efecto("ExplosionVeneno", Art.ExplosionVeneno, 0.7f, 1.4f);
    public static readonly Template ExplosionDisparo = Efecto("ExplosionDisparo", Art.ExplosionDisparo, 0.8f, 1.3f);
    /// <summary>Where a shot that hit nothing falls into the sea.</summary>
    public static readonly Template Salpicadura = Efecto("Salpicadura", Art.Salpicadura, 0.45f, 1.1f);

    /// <summary>Radius of the shot's hull and of the homing aid's wider catch.</summary>
    public const float RadioBala = 0.13f, RadioSexante = 2.2f;

    /// <summary>The player's cannon shot, with the homing aid on a child.</summary>
    public static readonly Template Bala = new("Bala", scene =>
    {
        var e = scene.CreateEntity("Bala");
        e.Tag = "Bala";
        e.AddComponent<Body>();
        var c = e.AddComponent<CircleCollider>();
        c.Radius = RadioBala;
        c.IsTrigger = true;
        Capas.Poner(c, Capas.DisparoJugador);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.Bala;
        sr.Order = OrdenBala;
        e.AddComponent<Bala>().salpicadura = Salpicadura;
        var aid = scene.CreateEntity("Sexante", e);
        var ac = aid.AddComponent<CircleCollider>();
        ac.Radius = RadioSexante;
        ac.IsTrigger = true;
        Capas.Poner(ac, Capas.Sexante);
        aid.AddComponent<Sexante>();
        return e;
    }, reusable: true);
}
