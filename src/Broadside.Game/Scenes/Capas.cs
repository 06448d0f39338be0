namespace Broadside.Game.Scenes;

/// <summary>
/// Contact layers of the map's shapes. Shapes not given any stay on every layer; the wide sensors name what they look
/// for, so the physics never pairs them with anything else.
/// </summary>
public static class Capas
{
    public const uint Casco = 1 << 0;
    public const uint Recogida = 1 << 1;
    public const uint Sensor = 1 << 2;
    /// <summary>The player's shots, so a shape can stay out of their way.</summary>
    public const uint Disparo = 1 << 3;
    /// <summary>The serpent's hurting shapes, which pass through one another.</summary>
    public const uint Serpiente = 1 << 4;
    /// <summary>The serpent's solid jaws, which only meet a hull.</summary>
    public const uint Mordida = 1 << 5;
}
