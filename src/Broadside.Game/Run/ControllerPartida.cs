using Broadside.Game.Persistence;

namespace Broadside.Game.Run;

// The saved run: written at every next-round press, read back when the map starts with a continue. The keys and
// their order are the table in TablaPartida.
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

    /// <summary>Writes the run so it can be continued, as one batch.</summary>
    public void GuardarPartida() => TablaPartida.Guardar(this, Prefs);

    /// <summary>Restores the saved run in place of a new run's start; false when it cannot be continued.</summary>
    private bool CargarPartida()
    {
        if (!ComprobacionPartida.SePuedeContinuar(Prefs, Services.Application)) return false;
        TablaPartida.Cargar(this, Prefs);
        if (roundText != null) roundText.Text = _roundLabel.Get(RoundPrefix, round);
        return true;
    }
}
