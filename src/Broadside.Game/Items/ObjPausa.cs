namespace Broadside.Game.Items;

/// <summary>The list of held items on the pause menu.</summary>
public partial class ObjPausa : Broadside.Engine.Behaviour
{
    /// <summary>Refreshes the list from the run's item counters.</summary>
    public void ActualizarObjetos()
    {
    }
}
