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
}
