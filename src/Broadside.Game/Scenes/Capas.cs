using Broadside.Engine.Physics;

namespace Broadside.Game.Scenes;

/// <summary>
/// Contact layers of the map's shapes, one for each kind of shape, and the pairs of kinds that meet. Two kinds meet
/// only when a contact between them can make something happen: a solid push, or a hook of one of the two sides that
/// acts on the other's tag. Every other pair is never even paired by the physics, so it costs nothing.
/// </summary>
public static class Capas
{
    public const uint CascoJugador = 1u << 0;
    /// <summary>Every enemy's solid hull, the bosses' included.</summary>
    public const uint CascoEnemigo = 1u << 1;
    public const uint Mercante = 1u << 2;
    /// <summary>The ice walls' pieces.</summary>
    public const uint Muro = 1u << 3;
    public const uint DisparoJugador = 1u << 4;
    /// <summary>The homing aid's wide catch round a player shot.</summary>
    public const uint Sexante = 1u << 5;
    public const uint DisparoEnemigo = 1u << 6;
    public const uint Moneda = 1u << 7;
    public const uint Barril = 1u << 8;
    public const uint BarrilBomba = 1u << 9;
    /// <summary>The bomb barrel's blast.</summary>
    public const uint Explosion = 1u << 10;
    /// <summary>The serpent's hurting boxes, which pass through one another.</summary>
    public const uint Serpiente = 1u << 11;
    /// <summary>The serpent's solid jaws.</summary>
    public const uint Mordida = 1u << 12;
    /// <summary>The parrot's reach.</summary>
    public const uint Loro = 1u << 13;

    public const int Cuantas = 14;

    /// <summary>The pairs that meet, and why.</summary>
    public static readonly (uint A, uint B)[] Pares =
    {
        // Solid hulls, walls and jaws push one another (the blade ship also strikes the player's hull).
        (CascoJugador, CascoEnemigo), (CascoJugador, Mercante), (CascoJugador, Muro), (CascoJugador, Mordida),
        (CascoEnemigo, CascoEnemigo), (CascoEnemigo, Mercante), (CascoEnemigo, Muro), (CascoEnemigo, Mordida),
        (Mercante, Muro), (Mercante, Mordida), (Muro, Mordida),
        // A player shot strikes enemies, walls, bomb barrels and the serpent, and flashes as it leaves its own hull.
        (DisparoJugador, CascoEnemigo), (DisparoJugador, Muro), (DisparoJugador, BarrilBomba), (DisparoJugador, Serpiente),
        (DisparoJugador, CascoJugador),
        (Sexante, CascoEnemigo),
        // An enemy shot hurts the player's hull, and flashes the first time it leaves any shape but another enemy shot.
        (DisparoEnemigo, CascoJugador), (DisparoEnemigo, CascoEnemigo), (DisparoEnemigo, Mercante), (DisparoEnemigo, Muro),
        (DisparoEnemigo, DisparoJugador), (DisparoEnemigo, Sexante), (DisparoEnemigo, Moneda), (DisparoEnemigo, Barril),
        (DisparoEnemigo, BarrilBomba), (DisparoEnemigo, Explosion), (DisparoEnemigo, Serpiente), (DisparoEnemigo, Mordida),
        (DisparoEnemigo, Loro),
        // What the ship sails into, and the coins the parrot fetches.
        (Moneda, CascoJugador), (Barril, CascoJugador), (BarrilBomba, CascoJugador), (Explosion, CascoJugador),
        (Serpiente, CascoJugador), (Moneda, Loro),
    };

    private static readonly uint[] Mascaras = Calcular();

    private static uint[] Calcular()
    {
        var m = new uint[Cuantas];
        foreach (var (a, b) in Pares)
        {
            m[Indice(a)] |= b;
            m[Indice(b)] |= a;
        }
        return m;
    }

    private static int Indice(uint capa)
    {
        if (capa == 0 || (capa & (capa - 1)) != 0 || capa >= 1u << Cuantas) throw new ArgumentOutOfRangeException(nameof(capa), capa, "one layer bit");
        return System.Numerics.BitOperations.TrailingZeroCount(capa);
    }

    /// <summary>The layers a shape of this kind touches.</summary>
    public static uint Toca(uint capa) => Mascaras[Indice(capa)];

    /// <summary>Puts a shape on its kind's layer with that kind's mask.</summary>
    public static T Poner<T>(T collider, uint capa) where T : Collider
    {
        collider.Layers = capa;
        collider.Touches = Toca(capa);
        return collider;
    }
}
