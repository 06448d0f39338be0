using Broadside.Game.Shared;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Menus;
using Broadside.Game.Run;

namespace Broadside.Game.Repeticion;

/// <summary>The texts of replays, in both languages.</summary>
public static class TextosRepeticion
{
    public static string Ver(string? idioma) => Idioma.Texto(idioma, "Ver repetición", "Watch replay");
    public static string Repeticion(string? idioma) => Idioma.Texto(idioma, "Repetición", "Replay");
    public static string Pausa(string? idioma) => Idioma.Texto(idioma, "En pausa", "Paused");
    public static string Teclas(string? idioma) => Idioma.Texto(idioma, "Espacio: pausa   1 2 4: velocidad   Esc: salir", "Space: pause   1 2 4: speed   Esc: leave");
    public static string Terminada(string? idioma) => Idioma.Texto(idioma, "Fin de la repetición. Esc: salir", "End of the replay. Esc: leave");
    public static string Desvio(string? idioma) => Idioma.Texto(idioma, "La repetición ya no coincide con la partida; se ha detenido. Esc: salir", "The replay no longer matches the run and has stopped. Esc: leave");
}

/// <summary>"Watch replay" on the death and victory screens: plays this run's recording from its start.</summary>
public class VerRepeticion : Behaviour
{
    public UiText? texto;

    public override void OnStart()
    {
        if (texto != null) texto.Text = TextosRepeticion.Ver(Controller.idioma);
        // Nothing to watch while a recording is itself being played, or where no run is recorded.
        if (Repeticiones.Actual?.PuedeVer != true) Entity.SetActive(false);
    }

    public void Ver() => Repeticiones.Actual?.PedirVer();
}
