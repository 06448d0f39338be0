using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Persistence;
using Broadside.Game.Shared;

namespace Broadside.Game.Run;

/// <summary>
/// The pause menu's quit button: asks first, and says plainly what will be kept. A run saved as this round began
/// continues from that start; a run not saved this round loses its progress.
/// </summary>
public class SalirJuego : Behaviour
{
    public Controller? scriptController;
    /// <summary>The question panel, hidden until the button is pressed.</summary>
    public Entity? pregunta;
    /// <summary>The mute button, drawn over the pause menu: hidden while the question is up, which holds the keys.</summary>
    public Entity? mute;
    public UiText? textoBoton, textoPregunta, textoSi, textoNo;

    public override void OnStart()
    {
        string? i = Controller.idioma;
        if (textoBoton != null) textoBoton.Text = Idioma.Texto(i, "Salir del juego", "Quit game");
        if (textoSi != null) textoSi.Text = Idioma.Texto(i, "Salir", "Quit");
        if (textoNo != null) textoNo.Text = Idioma.Texto(i, "Cancelar", "Cancel");
    }

    /// <summary>True when the stored run is this round's own save, made as it began.</summary>
    public static bool GuardadaAlEmpezar(IPreferenceStore p, int ronda)
        => p.GetInt(Claves.PartidaGuardada) == 1 && p.GetInt(Claves.Ronda) == ronda;

    public static string Mensaje(string? idioma, bool guardada, int ronda) => guardada
        ? Idioma.Texto(idioma,
            $"¿Salir del juego?\nLa partida continuará desde el inicio\nde la ronda {ronda}.",
            $"Quit the game?\nThe run will continue from the start\nof round {ronda}.")
        : Idioma.Texto(idioma,
            "¿Salir del juego?\nEsta partida no está guardada:\nsu progreso se perderá.",
            "Quit the game?\nThis run is not saved:\nits progress will be lost.");

    public void Preguntar()
    {
        int ronda = scriptController?.round ?? 1;
        if (textoPregunta != null) textoPregunta.Text = Mensaje(Controller.idioma, GuardadaAlEmpezar(Services.Preferences, ronda), ronda);
        pregunta?.SetActive(true);
        mute?.SetActive(false);
    }

    private long _ultimoFrame = -1;

    /// <summary>The pause button and the pause menu, for a close of the window during play.</summary>
    public BotonPausa? botonPausa;

    /// <summary>Whether a close of the window is held back to ask first: while a round is played or the pause menu is up.</summary>
    public bool AsksBeforeClosing()
    {
        if (pregunta is { ActiveInHierarchy: true }) return false;
        return botonPausa != null && (botonPausa.Entity.ActiveInHierarchy || botonPausa.menuPausa is { ActiveInHierarchy: true });
    }

    /// <summary>The window's close during a run asks the same question as the quit button; a second close quits.</summary>
    public void CierreVentana()
    {
        if (botonPausa?.menuPausa is { ActiveInHierarchy: false }) botonPausa.Pausar();
        Preguntar();
    }

    public override void OnUpdate()
    {
        // The pause menu was closed and opened again since the last frame (Escape resumes under the question):
        // the question does not come back by itself.
        long frame = Time.FrameCount;
        if (_ultimoFrame >= 0 && frame != _ultimoFrame + 1) pregunta?.SetActive(false);
        _ultimoFrame = frame;
    }

    public void Confirmar() => Services.Application.Quit();

    public void Cancelar()
    {
        pregunta?.SetActive(false);
        mute?.SetActive(true);
    }
}
