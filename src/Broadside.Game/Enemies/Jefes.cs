using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;

namespace Broadside.Game.Enemies;

/// <summary>What the boss ships share: the ring of eight shots and the standard ship's way of closing in and circling.</summary>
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
        }
    }

    /// <summary>Straight at the player at the given speed, keeping the heading. Returns the vector to the player, normalised.</summary>
    public static Vector2 Acercarse(Body? rb2d, Vector3 jugador, Vector3 barco, float velocidad, out float modulo)
    {
        var d = new Vector2(jugador.X - barco.X, jugador.Y - barco.Y);
        modulo = d.Length();
        if (modulo > 0f) d /= modulo;
        if (rb2d != null) rb2d.Velocity = d * velocidad;
        return d;
    }

    /// <summary>
    /// Turns the ship towards the player (+90 degrees) and circles it clockwise, broadside on. Returns the unit orbit
    /// direction; <paramref name="distanceVector"/> and <paramref name="angulo"/> are the values the ship keeps.
    /// </summary>
    public static Vector2 Orbitar(Transform barco, Body? rb2d, Vector3 jugador, float velocidad, out Vector2 distanceVector, out float angulo, out float modulo)
    {
        var e = barco.Position;
        distanceVector = new Vector2(jugador.X - e.X, jugador.Y - e.Y);
        angulo = MathF.Atan2(distanceVector.Y, distanceVector.X) * 57.29578f;
        barco.Rotation = angulo + 90f;
        var direccion = new Vector2(-distanceVector.Y, distanceVector.X);
        modulo = direccion.Length();
        if (modulo > 0f) direccion /= modulo;
        if (rb2d != null) rb2d.Velocity = direccion * velocidad;
        return direccion;
    }
}
