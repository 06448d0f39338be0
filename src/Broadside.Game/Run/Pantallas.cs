using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Persistence;
using Broadside.Game.Shared;

namespace Broadside.Game.Run;

/// <summary>The pause button: pauses and opens the pause menu; hidden while the death screen shows.</summary>
public class BotonPausa : Behaviour
{
    public Entity? menuPausa, mute, muerte;
    public ObjPausa? scriptObjPausa;

    public void Pausar()
    {
        Controller.pausa = true;
        menuPausa?.SetActive(true);
        mute?.SetActive(true);
        Entity.SetActive(false);
        scriptObjPausa?.ActualizarObjetos();
    }

    public override void OnUpdate()
    {
        if (muerte != null && muerte.ActiveInHierarchy) Entity.SetActive(false);
    }
}

/// <summary>The pause menu's resume button.</summary>
public class ResumeGame : Behaviour
{
    public Entity? btnPausa, menu, mute;
    [FilledByHooks]
    public UiText? text;

    public override void OnCreate() => text = Entity.GetComponentInChildren<UiText>();

    public override void OnStart()
    {
        if (text != null) text.Text = Idioma.Texto(Controller.idioma, "Continuar", "Resume");
    }

    public void Resume()
    {
        Controller.pausa = false;
        btnPausa?.SetActive(true);
        mute?.SetActive(false);
        menu?.SetActive(false);
    }
}

/// <summary>The pulsing next-round button: raises the round, saves the run and sends the merchant away.</summary>
public class BtnContinuar : Behaviour
{
    public Controller? scriptController;
    public Entity? shopBtn;
    public UiText? texto;
    [FilledByHooks]
    public UiImage? img;
    public bool activo;

    public override void OnCreate() => img = Entity.GetComponent<UiImage>();

    public override void OnStart() => activo = false;

    public override void OnUpdate()
    {
        if (img == null) return;
        float paso = activo ? 0.01f : -0.01f;
        img.Color = img.Color.WithAlpha(img.Color.A + paso);
        if (texto != null) texto.Color = texto.Color.WithAlpha(texto.Color.A + paso);
        if (activo && img.Color.A >= 1.0f) activo = false;
        else if (!activo && img.Color.A <= 0.5f) activo = true;
    }

    public void Siguiente()
    {
        if (scriptController == null) return;
        var prefs = Services.Preferences;
        scriptController.round += 1;
        int round = scriptController.round;
        if (scriptController.mundo == 1)
        {
            if (round == 10) PrefsX.SetBool(prefs, Claves.LogroGolpeadoBoss1, true);
            if (round == 11 && PrefsX.GetBool(prefs, Claves.LogroGolpeadoBoss1)) PrefsX.SetBool(prefs, Claves.LogroGolpeadoBoss, true);
        }
        Controller.rondaTerminada = false;
        Controller.guardado = true;
        scriptController.GuardandoPartida();
        if (shopBtn != null && shopBtn.ActiveInHierarchy)
        {
            shopBtn.SetActive(false);
            Enemies.BarcoMercante.terminado = true;
        }
        scriptController.desactivarSiguiente = false;
        Entity.SetActive(false);
    }
}

/// <summary>The "Next round" label.</summary>
public class TextNextRound : Behaviour
{
    [FilledByHooks]
    public UiText? text;

    public override void OnCreate() => text = Entity.GetComponent<UiText>();

    public override void OnStart()
    {
        if (text != null) text.Text = Idioma.Texto(Controller.idioma, "Siguiente ronda", "Next round");
    }
}

/// <summary>The saving notice; every showing lasts one second.</summary>
public class TextSaving : Behaviour
{
    public float timer;
    [FilledByHooks]
    public UiText? text;

    public override void OnCreate() => text = Entity.GetComponentInChildren<UiText>();

    public override void OnStart()
    {
        timer = 1;
        if (text != null) text.Text = Idioma.Texto(Controller.idioma, "Guardando...", "Saving...");
    }

    public override void OnUpdate()
    {
        timer -= Time.DeltaTime;
        if (timer <= 0)
        {
            timer = 1;
            Entity.SetActive(false);
        }
    }
}

/// <summary>The run's statistics on the death screen; showing them pauses the game.</summary>
public class Stats : Behaviour
{
    public UiText? killcountText, shootsText, accuracyText;

    public override void OnStart()
    {
        Controller.pausa = true;
        string idioma = Controller.idioma;
        bool es = Idioma.EsEspañol(idioma);
        if (killcountText != null) killcountText.Text = (es ? "Barcos destruidos: " : "Ships destroyed: ") + Controller.killCount;
        if (shootsText != null) shootsText.Text = (es ? "Disparos: " : "Shots: ") + Controller.shoots;
        if (accuracyText != null) accuracyText.Text = (es ? "Precisión: " : "Accuracy: ") + Precision(Controller.damaged, Controller.shoots) + "%";
    }

    /// <summary>Hits per shot in percent, in single precision, truncated; above 100 when shots pass through ships.</summary>
    public static int Precision(int damaged, int shoots)
    {
        if (shoots == 0) return 0;
        float a = (float)damaged / shoots * 100f;
        return (int)a;
    }
}

/// <summary>
/// The victory panel's account of the run, as the death screen gives it, and of what the run opened: world 2 after
/// world 1, and the achievements that now wait in the menu.
/// </summary>
public class StatsVictoria : Behaviour
{
    public Controller? scriptController;
    public UiText? rondasText, oroText, killcountText, accuracyText, desbloqueosText;
    /// <summary>The achievement the last boss's round meets (claimed in the menu).</summary>
    public const int LogroUltimoJefe = 22;

    public override void OnStart()
    {
        bool es = Idioma.EsEspañol(Controller.idioma);
        int ronda = scriptController?.round ?? 20;
        if (rondasText != null) rondasText.Text = (es ? "Rondas: " : "Rounds: ") + ronda;
        if (oroText != null) oroText.Text = (es ? "Oro: " : "Gold: ") + Controller.money;
        if (killcountText != null) killcountText.Text = (es ? "Barcos destruidos: " : "Ships destroyed: ") + Controller.killCount;
        if (accuracyText != null) accuracyText.Text = (es ? "Precisión: " : "Accuracy: ") + Stats.Precision(Controller.damaged, Controller.shoots) + "%";
        if (desbloqueosText == null) return;
        var reclamados = Broadside.Game.Persistence.PrefsX.GetBoolArray(Services.Preferences, Broadside.Game.Persistence.Claves.ConseguidoLogro);
        bool logro = reclamados.Length <= LogroUltimoJefe || !reclamados[LogroUltimoJefe];
        string mundo2 = scriptController?.mundo == 1 ? (es ? "¡Mundo 2 desbloqueado!" : "World 2 unlocked!") : "";
        string logros = logro ? (es ? "Un logro nuevo espera en el menú" : "A new achievement waits in the menu") : "";
        desbloqueosText.Text = mundo2.Length > 0 && logros.Length > 0 ? mundo2 + "\n" + logros : mundo2 + logros;
    }
}

/// <summary>The death screen's phrase and revive question.</summary>
public class FrasesMuerte : Behaviour
{
    public UiText? deadText, continuar;

    public override void OnStart()
    {
        string idioma = Controller.idioma;
        if (continuar != null) continuar.Text = Idioma.Texto(idioma, "Continuar?", "Continue?");
        float r = Random.Range(0f, 5f);
        if (deadText != null) deadText.Text = Frase(idioma, r);
    }

    public static string Frase(string idioma, float r)
    {
        bool es = Idioma.EsEspañol(idioma);
        if (r < 1) return es ? "Has muerto" : "You are dead";
        if (r < 2) return es ? "Derrotado!" : "Defeat!";
        if (r < 3) return "F";
        if (r < 4) return es ? "Quizá la próxima!" : "Maybe next time!";
        return es ? "Vuelve a intentarlo!" : "Try Again!";
    }
}

/// <summary>The map's mute button.</summary>
public class Mute : Behaviour
{
    [FilledByHooks]
    public UiImage? imageMute;
    public Sprite? mute, desmute;

    public override void OnCreate() => imageMute = Entity.GetComponent<UiImage>();

    public override void OnStart()
    {
        if (imageMute != null) imageMute.Sprite = Controller.muteGame == 1 ? mute : desmute;
    }

    public void Mutear()
    {
        if (Controller.muteGame != 0)
        {
            if (imageMute != null) imageMute.Sprite = desmute;
            Controller.muteGame = 0;
        }
        else
        {
            if (imageMute != null) imageMute.Sprite = mute;
            Controller.muteGame = 1;
        }
        Services.Preferences.SetInt(Claves.Muted, Controller.muteGame);
    }
}

/// <summary>Return to the menu (the run is not saved by this).</summary>
public class ReturnMenu : Behaviour
{
    public void Return() => Escenas.VolverAlMenu(Runtime);
}

/// <summary>The labelled return-to-menu button.</summary>
public class MainMenu : Behaviour
{
    [FilledByHooks]
    public UiText? text;

    public override void OnCreate() => text = Entity.GetComponentInChildren<UiText>();

    public override void OnStart()
    {
        if (text != null) text.Text = Idioma.Texto(Controller.idioma, "Volver al menú", "Return to menu");
    }

    public void Exit() => Escenas.VolverAlMenu(Runtime);
}

/// <summary>
/// On an entity that is always active: holds back a close of the window while the run would lose something, and
/// turns a held-back close into the quit question.
/// </summary>
public class GuardaCierre : Behaviour
{
    public SalirJuego? salir;

    public override void OnUpdate()
    {
        var input = Input;
        if (input.CloseRequested && salir != null && salir.AsksBeforeClosing()) salir.CierreVentana();
        input.CloseGuarded = salir != null && salir.AsksBeforeClosing();
    }
}

/// <summary>A label of the map's own, in the run's language.</summary>
public class TextoMapa : Behaviour
{
    public UiText? texto;
    public string es = "", en = "";

    public override void OnStart()
    {
        if (texto != null) texto.Text = Idioma.Texto(Controller.idioma, es, en);
    }
}
