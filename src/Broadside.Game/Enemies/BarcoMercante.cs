namespace Broadside.Game.Enemies;

/// <summary>The merchant ship that comes alongside after some rounds.</summary>
public partial class BarcoMercante : Broadside.Engine.Behaviour
{
    /// <summary>Set when the next round starts: the merchant leaves.</summary>
    public static bool terminado;
}
