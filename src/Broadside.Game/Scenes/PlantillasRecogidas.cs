using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Run;

namespace Broadside.Game.Scenes;

/// <summary>Templates of what lies on the sea: coins, healing barrels, bomb barrels and the bomb barrel's blast.</summary>
public static class PlantillasRecogidas
{
    /// <summary>Pickups are 0.5 units across, as their drawings.</summary>
    public const float RadioRecogida = 0.25f;

    /// <summary>The blast's reach; its drawing (2.2 units at full scale) swells from 0.7 to 1.1 around it.</summary>
    public const float RadioExplosion = 1.0f;
    public const float EscalaExplosionInicial = 0.7f, EscalaExplosionFinal = 1.1f;

    public static readonly Template Moneda = new("Moneda", scene =>
    {
        var e = Recogida(scene, "Moneda", Art.Moneda, Capas.Moneda);
        e.Tag = "Money";
        e.AddComponent<Coin>();
        return e;
    }, reusable: true);

    public static readonly Template Barril = new("Barril", scene =>
    {
        var e = Recogida(scene, "Barril", Art.Barril, Capas.Barril);
        e.AddComponent<AudioSource>().Clip = Sounds.Barrel;
        e.AddComponent<Barril>();
        return e;
    }, reusable: true);

    /// <summary>The bomb barrel; its shape and <see cref="BarrilBala"/> sit on a child.</summary>
    public static readonly Template BarrilBomba = new("BarrilBomba", scene =>
    {
        var e = scene.CreateEntity("BarrilBomba");
        e.AddComponent(new Body { Kind = BodyKind.Static });
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.BarrilBomba;
        sr.Order = Plantillas.OrdenRecogida;
        e.AddComponent<AudioSource>().Clip = Sounds.Blast;
        e.AddComponent<BarrilBomba>().explosion = ExplosionBarril;

        var hijo = scene.CreateEntity("BarrilBala", e);
        var c = hijo.AddComponent<CircleCollider>();
        c.Radius = RadioRecogida;
        c.IsTrigger = true;
        Capas.Poner(c, Capas.BarrilBomba);
        hijo.AddComponent<BarrilBala>();
        return e;
    });

    /// <summary>The bomb barrel's blast: an effect like the others, with a trigger that hurts the ship.</summary>
    public static readonly Template ExplosionBarril = new("ExplosionBarril", scene =>
    {
        var e = scene.CreateEntity("ExplosionBarril");
        e.Tag = "ExplosionBarril";
        // Dynamic: a pair needs one dynamic body, and the blast must meet the ship whatever it is.
        e.AddComponent<Body>();
        var c = e.AddComponent<CircleCollider>();
        c.Radius = RadioExplosion;
        c.IsTrigger = true;
        Capas.Poner(c, Capas.Explosion);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.ExplosionBarril;
        sr.Order = Plantillas.OrdenEfecto;
        e.AddComponent<explosion>();
        var v = e.AddComponent<EfectoVisual>();
        v.EscalaInicial = EscalaExplosionInicial;
        v.EscalaFinal = EscalaExplosionFinal;
        e.Transform.LocalScale = new Vector2(EscalaExplosionInicial, EscalaExplosionInicial);
        return e;
    });

    /// <summary>A pickup at rest: a static body with a trigger (the ship and the parrot are dynamic) and its look.</summary>
    private static Entity Recogida(Scene scene, string name, Sprite sprite, uint capa)
    {
        var e = scene.CreateEntity(name);
        e.AddComponent(new Body { Kind = BodyKind.Static });
        var c = e.AddComponent<CircleCollider>();
        c.Radius = RadioRecogida;
        c.IsTrigger = true;
        Capas.Poner(c, capa);
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Order = Plantillas.OrdenRecogida;
        return e;
    }
}
