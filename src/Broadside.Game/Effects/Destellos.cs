using Broadside.Engine;

namespace Broadside.Game.Effects;

/// <summary>How a struck hull flashes: drawn brighter for a moment, whatever its colour is doing.</summary>
public static class Destellos
{
    public const float Golpe = 0.16f, Veneno = 0.25f, Herida = 0.3f;
    /// <summary>How long a wreck takes to settle: the enemies' death delay.</summary>
    public const float Hundimiento = 2f;
    public static readonly Color Blanco = new(1f, 0.95f, 0.85f, 1f);
    public static readonly Color Verde = new(0.45f, 1f, 0.35f, 1f);
    public static readonly Color Rojo = new(1f, 0.35f, 0.25f, 1f);

    /// <summary>A shot went home.</summary>
    public static void Impacto(SpriteRenderer? sr) => sr?.Flash(Golpe, Blanco);

    /// <summary>A poison tick.</summary>
    public static void Envenenado(SpriteRenderer? sr) => sr?.Flash(Veneno, Verde);

    /// <summary>A wreck settles and fades over its death delay (drawn so; its colour stays the game's).</summary>
    public static void Asentar(SpriteRenderer? sr, float temporizadorMuerte)
    {
        if (sr != null) sr.Sink = Math.Clamp(1f - temporizadorMuerte / Hundimiento, 0f, 0.97f);
    }

    /// <summary>The player's own ship is hurt.</summary>
    public static void Herido(SpriteRenderer? sr) => sr?.Flash(Herida, Rojo);
}
