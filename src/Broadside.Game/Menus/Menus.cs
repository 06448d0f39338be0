using System.Collections;
using System.Numerics;
using System.Reflection;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game.Enemies;
using Broadside.Game.Meta;
using Broadside.Game.Persistence;
using Broadside.Game.Shared;

namespace Broadside.Game.Menus;

/// <summary>Play: the continue dialog for the ship the saved run was played with, else the world choice.</summary>
public class BtnPlay : Behaviour
{
    public Entity? interfaz, mundos;
    public UiButton? mundo2;
    /// <summary>The lock drawn over world 2 while it is locked.</summary>
    [OptionalReference] public Entity? candado2;

    public void Jugar()
    {
        var prefs = Services.Preferences;
        bool abierto = prefs.GetInt(Claves.Mundo2, 0) == 1;
        if (mundo2 != null) mundo2.Interactable = abierto;
        candado2?.SetActive(!abierto);
        if (prefs.GetInt(Claves.BarcoGuardado, 0) == CambiarBarco.tipoBarco && prefs.GetInt(Claves.PartidaGuardada, 0) == 1)
        {
            BarcoFantasma.barcoMuerto = true;
            interfaz?.SetActive(true);
        }
        else
        {
            mundos?.SetActive(true);
        }
    }
}

/// <summary>New game: the world choice, then a new run of the chosen world after the loading panel.</summary>
public class New : Behaviour
{
    public const float EsperaCarga = 4f;

    public Entity? carga, mundos;
    /// <summary>What the loading panel says it is starting.</summary>
    [OptionalReference] public DetalleCarga? detalle;

    public void Jugar() => mundos?.SetActive(true);

    public void JugarMundo1() => Mundo(1);
    public void JugarMundo2() => Mundo(2);
    public void JugarMundo3() => Mundo(3);

    private void Mundo(int mundo)
    {
        Services.Preferences.SetInt(Claves.Mundo, mundo);
        StartRoutine(Cargar());
    }

    private IEnumerator Cargar()
    {
        carga?.SetActive(true);
        detalle?.Nueva(Services.Preferences.GetInt(Claves.Mundo, 1), CambiarBarco.tipoBarco);
        BarcoFantasma.barcoMuerto = true;
        yield return new WaitSeconds(EsperaCarga);
        var prefs = Services.Preferences;
        prefs.Batch(() =>
        {
            prefs.SetInt(Claves.CargarPartida, 0);
            prefs.SetInt(Claves.TipoBarco, CambiarBarco.tipoBarco);
        });
        Escenas.IrAlMapa(Runtime);
    }
}

/// <summary>Continue: the saved run, after the loading panel.</summary>
public class Load : Behaviour
{
    public Entity? carga;
    [OptionalReference] public DetalleCarga? detalle;

    public void Jugar() => StartRoutine(Cargar());

    private IEnumerator Cargar()
    {
        carga?.SetActive(true);
        var prefs = Services.Preferences;
        detalle?.Continuar(prefs.GetInt(Claves.Mundo, 1), prefs.GetInt(Claves.Ronda, 1), prefs.GetInt(Claves.BarcoGuardado, 0));
        yield return new WaitSeconds(New.EsperaCarga);
        Services.Preferences.SetInt(Claves.CargarPartida, 1);
        Escenas.IrAlMapa(Runtime);
    }
}

/// <summary>The loading panel's picture and line: the world, the round a saved run continues from, and the ship.</summary>
public class DetalleCarga : Behaviour
{
    public UiImage? barco;
    public UiText? texto;
    /// <summary>The menu look of each ship, by index.</summary>
    public Sprite?[] barcos = new Sprite?[TablaBarcos.Numero];

    public static string Linea(string? idioma, int mundo, int ronda, int tipoBarco)
    {
        string nombre = (uint)tipoBarco < (uint)TablaBarcos.Numero ? TablaBarcos.Nombres[tipoBarco] : "";
        string m = mundo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ronda <= 0) return Idioma.Texto(idioma, $"Mundo {m} · {nombre}", $"World {m} · {nombre}");
        string r = ronda.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Idioma.Texto(idioma, $"Mundo {m} · Ronda {r} · {nombre}", $"World {m} · Round {r} · {nombre}");
    }

    public void Nueva(int mundo, int tipoBarco) => Poner(Linea(GameController.idioma, mundo, 0, tipoBarco), tipoBarco);

    public void Continuar(int mundo, int ronda, int tipoBarco) => Poner(Linea(GameController.idioma, mundo, ronda, tipoBarco), tipoBarco);

    private void Poner(string linea, int tipoBarco)
    {
        if (texto != null) texto.Text = linea;
        if (barco != null && (uint)tipoBarco < (uint)barcos.Length && barcos[tipoBarco] is { } s) barco.Sprite = s;
    }
}

/// <summary>The exit question's quit button.</summary>
public class Salir : Behaviour
{
    public UiText? texto, mensaje;

    public override void OnStart()
    {
        string idioma = GameController.idioma;
        if (texto != null) texto.Text = Idioma.Texto(idioma, "Salir", "Exit");
        if (mensaje != null) mensaje.Text = Idioma.Texto(idioma, "¿Salir del juego?", "Exit game?");
    }

    public void SalirDelJuego() => Services.Application.Quit();
}

/// <summary>A back button: shows one panel, hides another.</summary>
public class Atras : Behaviour
{
    /// <summary>Its caption; empty when the button has a caption of its own.</summary>
    [OptionalReference] public UiText? texto;
    public Entity? interfaz, interfaz1;

    public override void OnStart()
    {
        if (texto != null) texto.Text = Idioma.Texto(GameController.idioma, "Atrás", "Back");
    }

    public void Cerrar()
    {
        interfaz1?.SetActive(true);
        interfaz?.SetActive(false);
    }
}

/// <summary>The rating prompt: opens the game's page, and the prompt is not offered again.</summary>
public class Valorar : Behaviour
{
    /// <summary>The page of the rating button, a build setting (empty when the build names none).</summary>
    internal static string pagina = PaginaDeCompilacion();

    public UiText? titulo, valoracion;

    public override void OnStart()
    {
        string idioma = GameController.idioma;
        if (titulo != null) titulo.Text = Idioma.Texto(idioma, "¡Apóyanos valorando positivamente el juego!", "Please support us by rating the game positively!");
        if (valoracion != null) valoracion.Text = Idioma.Texto(idioma, "Valorar", "Rate");
    }

    public void ValorarJuego()
    {
        PrefsX.SetBool(Services.Preferences, Claves.Valorado, true);
        if (string.IsNullOrWhiteSpace(pagina))
        {
            Services.Application.Log("Rating: this build names no page to open (build setting BroadsideRatingPage); the prompt will not be shown again.");
            return;
        }
        Services.Application.OpenUrl(pagina);
    }

    public static string PaginaDeCompilacion() => AjustesCompilacion.Leer("BroadsideRatingPage");
}

/// <summary>Erase all data: asks first; the store keeps the erased profile aside, then the program quits.</summary>
public class BorrarDatos : Behaviour
{
    public Entity? pregunta, interfaz;
    public UiText? texto, mensaje, detalle, confirmar;

    public override void OnStart()
    {
        string idioma = GameController.idioma;
        if (texto != null) texto.Text = Idioma.Texto(idioma, "Borrar datos", "Erase data");
        if (mensaje != null) mensaje.Text = Idioma.Texto(idioma, "¿Borrar todos los datos?", "Erase all data?");
        if (detalle != null)
            detalle.Text = Idioma.Texto(idioma,
                "Se perderán las gemas, los barcos, los logros y la partida guardada.\nSe guarda una copia junto al archivo de preferencias.",
                "Gems, ships, achievements and the saved run will be lost.\nA copy is kept beside the preferences file.");
        if (confirmar != null) confirmar.Text = Idioma.Texto(idioma, "Borrar", "Erase");
    }

    public void Preguntar()
    {
        interfaz?.SetActive(false);
        pregunta?.SetActive(true);
    }

    public void Borrar()
    {
        Services.Preferences.DeleteAll();
        // A new profile is a new player: the hints come again.
        Services.Settings.ForgetHints();
        Services.Application.Quit();
    }
}

/// <summary>The click of the menu's buttons, silenced by the profile's mute flag.</summary>
public class SonidoClickMenu : Behaviour
{
    private AudioSource? _fuente;

    public override void OnCreate()
    {
        _fuente = Entity.GetComponent<AudioSource>();
        Scene.Ui.Clicked += Sonar;
    }

    private void Sonar(UiButton _)
    {
        if (GameController.muted == 0) _fuente?.Play();
    }
}

/// <summary>The menu's mute button.</summary>
public class BtnMute : Behaviour
{
    public void Mutear()
    {
        GameController.muted = GameController.muted == 0 ? 1 : 0;
        Services.Preferences.SetInt(Claves.Muted, GameController.muted);
    }
}

/// <summary>The decorative ship sailing back and forth across the menu.</summary>
public class BarcoPlayer : Behaviour
{
    public const float Limite = 11f, Velocidad = 5f;

    [FilledByHooks] public Body? rb2d;
    public Vector2 direccion;
    public bool der;

    public override void OnCreate() => rb2d = Entity.GetComponent<Body>();

    public override void OnStart() => der = true;

    public override void OnUpdate()
    {
        var t = Entity.Transform;
        if (t.Position.X > Limite)
        {
            der = false;
            t.Rotation = 180f;
        }
        else if (t.Position.X < -Limite)
        {
            der = true;
            t.Rotation = 0f;
        }
        direccion = der ? new Vector2(1, 0) : new Vector2(-1, 0);
        if (rb2d != null) rb2d.Velocity = direccion * Velocidad;
    }
}
