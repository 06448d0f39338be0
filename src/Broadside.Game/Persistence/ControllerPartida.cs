namespace Broadside.Game.Run;

// The saved run.
public partial class Controller
{
    /// <summary>Restores the saved run.</summary>
    private void CargarPartida()
    {
    }
}
