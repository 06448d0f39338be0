namespace Broadside.Game.Player;

/// <summary>The parrot companion.</summary>
public partial class Loro : Broadside.Engine.Behaviour
{
    /// <summary>Flying speed, kept one above the ship's speed stat.</summary>
    public static float velocidad;

    /// <summary>Set when the coin being fetched is gone: the parrot flies back.</summary>
    public static bool regreso;
}
