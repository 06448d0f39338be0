namespace Broadside.Game.Run;

// The saved run.
public partial class Controller
{
    /// <summary>Saves the run when the next-round button asked for it, and shows the saving notice.</summary>
    public void GuardandoPartida()
    {
        if (!guardado) return;
        guardado = false;
        GuardarPartida();
        saving?.SetActive(true);
    }

    /// <summary>Writes the run so it can be continued.</summary>
    public void GuardarPartida()
    {
    }

    /// <summary>Restores the saved run.</summary>
    private void CargarPartida()
    {
    }
}
