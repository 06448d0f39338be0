using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;

namespace Broadside.Game.Enemies;

/// <summary>
/// The ring of eight shots that the ghost and the ice ship fire. What every boss shares with the standard ship, closing
/// in and circling among it, lives in <see cref="BarcoEnemigo"/>.
/// </summary>
public static class Jefes
{
    // The axes and the diagonals between them, left unnormalised: the diagonal shots fly about 1.41 times faster.
    public static readonly Vector2[] DireccionesAnillo =
    {
        new(1, 0), new(1, 1), new(0, 1), new(-1, 1),
        new(-1, 0), new(-1, -1), new(0, -1), new(1, -1),
    };

    /// <summary>Eight shots from one point, not aimed at anyone.</summary>
    public static void Anillo(Scene scene, Template bala, Vector3 posicion, float velocidad)
    {
        for (int i = 0; i < DireccionesAnillo.Length; i++)
        {
            var b = scene.Spawn(bala, posicion);
            if (b.Body != null) b.Body.Velocity = DireccionesAnillo[i] * velocidad;
            var disparo = b.GetComponent<BalaEnemiga>();
            if (disparo != null) disparo.anillo = true;
        }
    }

    /// <summary>Whether a shot came from a boss's ring.</summary>
    public static bool DeAnillo(Entity shot) => shot.GetComponent<BalaEnemiga>() is { anillo: true };
}
