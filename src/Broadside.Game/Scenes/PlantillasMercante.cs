using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Enemies;

namespace Broadside.Game.Scenes;

/// <summary>The merchant ship's template.</summary>
public static class PlantillasMercante
{
    public static readonly Sprite SprBarcoMercante = Sprite.Get("sprBarcoMercante");

    /// <summary>The solid hull inside the 3.0 × 1.4 drawing.</summary>
    public static readonly Vector2 TamañoCasco = new(2.8f, 1.1f);

    /// <summary>
    /// Kinematic, so a player sailing into it is stopped rather than shoving it about; untagged as an enemy,
    /// so no shot of either side hits it.
    /// </summary>
    public static readonly Template BarcoMercante = new("BarcoMercante", scene =>
    {
        var e = scene.CreateEntity("BarcoMercante");
        e.Tag = "Mercante";
        // The marker must be the first child.
        PlantillasEnemigos.Indicador(scene, e);
        var body = e.AddComponent<Body>();
        body.Kind = BodyKind.Kinematic;
        Capas.Poner(e.AddComponent<CapsuleCollider>(), Capas.Mercante).Size = TamañoCasco;
        var sr = e.AddComponent<SpriteRenderer>();
        sr.Sprite = SprBarcoMercante;
        sr.Order = Plantillas.OrdenBarco;
        e.AddComponent<BarcoMercante>();
        PlantillasEfectos.Estela(e, 1.3f, 1.7f);
        return e;
    }, reusable: true);
}
