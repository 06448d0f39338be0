namespace Broadside.Game.Items;

/// <summary>The round reward chest.</summary>
public partial class Objetos : Broadside.Engine.Behaviour
{
    public static float tier1 = 80.0f, tier2 = 15.0f, tier3 = 5.0f;

    /// <summary>Draws and shows the two offers.</summary>
    public void InicializarObjetos()
    {
    }
}
