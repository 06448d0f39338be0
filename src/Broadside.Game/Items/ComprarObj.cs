namespace Broadside.Game.Items;

/// <summary>A merchant's shop slot.</summary>
public partial class ComprarObj : Broadside.Engine.Behaviour
{
    public static int precioTier1 = 700, precioTier2 = 1300, precioTier3 = 2000;
}
