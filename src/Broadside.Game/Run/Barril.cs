namespace Broadside.Game.Run;

/// <summary>A healing barrel lying on the sea.</summary>
public partial class Barril : Broadside.Engine.Behaviour
{
    /// <summary>Healing barrels lying on the map.</summary>
    public static int numBarril;
}
