namespace Broadside.Game.Run;

/// <summary>A gold coin lying on the sea.</summary>
public partial class Coin : Broadside.Engine.Behaviour
{
    /// <summary>Coins lying on the map.</summary>
    public static int numMonedas;
}
