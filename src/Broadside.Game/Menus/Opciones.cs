using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shared;

namespace Broadside.Game.Menus;

/// <summary>
/// The options panel: volumes, window mode, pausing on focus loss, the reminder, the language, the view's shake,
/// the keys, the game's speed and the hints. Every change goes to the host's settings at once; the language applies
/// from the next start of a scene.
/// Placed in any scene by <c>PanelOpciones.Build</c>.
/// </summary>
public class Opciones : Behaviour
{
    public const int Filas = 16;
    /// <summary>The first of the key rows; the rows above it are the switches.</summary>
    public const int PrimeraTecla = 7;
    /// <summary>After the keys: the game's speed and the switch that shows the hints again.</summary>
    public const int FilaVelocidad = 14, FilaConsejos = 15;
    public const float PasoVolumen = 0.1f;

    /// <summary>The panel's root, shown and hidden as a whole.</summary>
    public Entity? panel;
    public UiText? titulo, estado, textoRestablecer, textoCerrar;
    public UiText?[] etiquetas = new UiText?[Filas];
    public UiText?[] valores = new UiText?[Filas];

    private static readonly BoundAction[] Teclas =
        { BoundAction.Up, BoundAction.Down, BoundAction.Left, BoundAction.Right, BoundAction.Fire, BoundAction.Pause, BoundAction.Confirm };

    private string? Lengua => Services.Language.Name;
    private IHostSettings Ajustes => Services.Settings;
    private long _visto = long.MinValue;

    public override void OnStart()
    {
        string? i = Lengua;
        if (titulo != null) titulo.Text = Idioma.Texto(i, "Opciones", "Options");
        if (textoRestablecer != null) textoRestablecer.Text = Idioma.Texto(i, "Teclas por defecto", "Default keys");
        if (textoCerrar != null) textoCerrar.Text = Idioma.Texto(i, "Cerrar", "Close");
        string[] es = { "Música", "Efectos", "Pantalla", "Pausa al perder la ventana", "Recordatorio diario", "Idioma", "Sacudida de la pantalla", "Arriba", "Abajo", "Izquierda", "Derecha", "Disparar", "Pausa", "Confirmar", "Velocidad del juego", "Mostrar los consejos otra vez" };
        string[] en = { "Music", "Effects", "Screen", "Pause when the window loses focus", "Daily reminder", "Language", "Screen shake", "Up", "Down", "Left", "Right", "Fire", "Pause", "Confirm", "Game speed", "Show hints again" };
        for (int f = 0; f < Filas; f++)
            if (etiquetas[f] is { } t) t.Text = Idioma.Texto(i, es[f], en[f]);
        Refrescar();
    }

    public void Abrir()
    {
        panel?.SetActive(true);
        Refrescar();
    }

    public void Cerrar() => panel?.SetActive(false);

    public override void OnUpdate()
    {
        // Rewritten only when something changed (a key can arrive between frames, from the host).
        if (Estado() != _visto) Refrescar();
    }

    private long Estado()
    {
        var a = Ajustes;
        long s = (long)MathF.Round(a.MusicVolume * 100) | ((long)MathF.Round(a.EffectsVolume * 100) << 8);
        s |= (a.FullScreen ? 1L : 0) << 16 | (a.PauseOnFocusLoss ? 1L : 0) << 17 | (a.Reminder ? 1L : 0) << 18;
        s |= (long)(a.Language == null ? 0 : a.Language == Idioma.Español ? 1 : 2) << 19;
        s |= (long)((int?)a.Rebinding ?? 15) << 21 | (long)((int?)a.RefusedFor ?? 15) << 25 | (a.ScreenShake ? 1L : 0) << 29;
        for (int k = 0; k < Teclas.Length; k++) s ^= (long)a.KeyName(Teclas[k]).GetHashCode() << (30 + k);
        return s ^ (long)a.GameSpeed << 40 ^ (long)a.HintsSeen << 48 ^ (a.ReminderAvailable ? 0L : 1L << 62);
    }

    private void Refrescar()
    {
        _visto = Estado();
        var a = Ajustes;
        string? i = Lengua;
        Poner(0, Porcentaje(a.MusicVolume));
        Poner(1, Porcentaje(a.EffectsVolume));
        Poner(2, a.FullScreen ? Idioma.Texto(i, "Completa", "Full screen") : Idioma.Texto(i, "Ventana", "Windowed"));
        Poner(3, SiNo(a.PauseOnFocusLoss));
        Poner(4, a.ReminderAvailable ? SiNo(a.Reminder) : Idioma.Texto(i, "No disponible", "Not available"));
        Poner(5, a.Language == null ? Idioma.Texto(i, "Del sistema", "System") : a.Language == Idioma.Español ? "Español" : "English");
        Poner(6, SiNo(a.ScreenShake));
        Poner(FilaVelocidad, Velocidades[Math.Max(0, Array.IndexOf(GamePace.Speeds, a.GameSpeed))]);
        Poner(FilaConsejos, SiNo(a.HintsSeen == 0));
        for (int k = 0; k < Teclas.Length; k++)
            Poner(PrimeraTecla + k, a.Rebinding == Teclas[k] ? Idioma.Texto(i, "Pulsa una tecla…", "Press a key…") : Tecla(a.KeyName(Teclas[k])));
        if (estado != null)
            estado.Text = a.RefusedFor is { } r
                ? Idioma.Texto(i, $"Esa tecla ya es de «{etiquetas[PrimeraTecla + Array.IndexOf(Teclas, r)]?.Text}»", $"That key already belongs to “{etiquetas[PrimeraTecla + Array.IndexOf(Teclas, r)]?.Text}”")
                : a.Language != null && a.Language != (Services.Language.Name == Idioma.Español ? Idioma.Español : "English")
                    ? Idioma.Texto(i, "El idioma cambia al volver a empezar una escena", "The language changes when a scene starts again")
                    : "";
    }

    /// <summary>A key's name as the host gives it (an English keyboard's caps), in the game's language.</summary>
    private string Tecla(string nombre) => Lengua != Idioma.Español ? nombre : nombre switch
    {
        "Space" => "Espacio",
        "Enter" => "Intro",
        "Backspace" => "Retroceso",
        "Tab" => "Tabulador",
        "Caps Lock" => "Bloq Mayús",
        "Left Shift" => "Mayús izq.",
        "Right Shift" => "Mayús der.",
        "Left Ctrl" => "Ctrl izq.",
        "Right Ctrl" => "Ctrl der.",
        "Left Alt" => "Alt",
        "Left Super" => "Super izq.",
        "Right Super" => "Super der.",
        "Home" => "Inicio",
        "End" => "Fin",
        "Insert" => "Insertar",
        "Delete" => "Supr",
        "Page Up" => "Re Pág",
        "Page Down" => "Av Pág",
        "Menu" => "Menú",
        "Print Screen" => "Impr Pant",
        "Num Lock" => "Bloq Num",
        "Scroll Lock" => "Bloq Despl",
        _ => nombre,
    };

    private string SiNo(bool v) => v ? Idioma.Texto(Lengua, "Sí", "On") : Idioma.Texto(Lengua, "No", "Off");
    private static string Porcentaje(float v) => ((int)MathF.Round(v * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    private void Poner(int fila, string texto)
    {
        if (valores[fila] is { } t) t.Text = texto;
    }

    // Bound to the panel's buttons ------------------------------------------------------------------
    public void MenosMusica() => Ajustes.MusicVolume = Paso(Ajustes.MusicVolume, -PasoVolumen);
    public void MasMusica() => Ajustes.MusicVolume = Paso(Ajustes.MusicVolume, PasoVolumen);
    public void MenosEfectos() => Ajustes.EffectsVolume = Paso(Ajustes.EffectsVolume, -PasoVolumen);
    public void MasEfectos() => Ajustes.EffectsVolume = Paso(Ajustes.EffectsVolume, PasoVolumen);
    public void CambiarPantalla() => Ajustes.FullScreen = !Ajustes.FullScreen;
    public void CambiarPausa() => Ajustes.PauseOnFocusLoss = !Ajustes.PauseOnFocusLoss;
    public void CambiarRecordatorio()
    {
        if (Ajustes.ReminderAvailable) Ajustes.Reminder = !Ajustes.Reminder;
    }
    public void CambiarSacudida() => Ajustes.ScreenShake = !Ajustes.ScreenShake;
    public void CambiarIdioma() => Ajustes.Language = Ajustes.Language switch { null => Idioma.Español, Idioma.Español => "English", _ => null };
    public void CambiarTecla(int k) => Ajustes.BeginRebind(Teclas[k]);
    public void Restablecer() => Ajustes.ResetBindings();

    /// <summary>The next slower speed, and from the slowest back to full speed.</summary>
    public void CambiarVelocidad()
    {
        int i = Array.IndexOf(GamePace.Speeds, Ajustes.GameSpeed);
        Ajustes.GameSpeed = GamePace.Speeds[(i + 1) % GamePace.Speeds.Length];
    }

    /// <summary>On: every hint is still to come. Switched on, the hints shown come back; switched off, none shows.</summary>
    public void CambiarConsejos()
    {
        if (Ajustes.HintsSeen > 0) Ajustes.ForgetHints();
        else foreach (var c in Run.Consejos.Todos) Ajustes.MarkHintSeen(c.Nombre);
    }

    private static readonly string[] Velocidades = Array.ConvertAll(GamePace.Speeds, v => v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %");

    private static float Paso(float v, float d) => MathF.Round(Math.Clamp(v + d, 0f, 1f) * 10f) / 10f;
}

/// <summary>The caption of a button that opens the options panel.</summary>
public class TextoOpciones : Behaviour
{
    public UiText? texto;

    public override void OnStart()
    {
        if (texto != null) texto.Text = Idioma.Texto(Services.Language.Name, "Opciones", "Options");
    }
}
