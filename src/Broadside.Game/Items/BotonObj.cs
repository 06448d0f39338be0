namespace Broadside.Game.Items;

/// <summary>Applies a chosen item.</summary>
public partial class BotonObj : Broadside.Engine.Behaviour
{
}
