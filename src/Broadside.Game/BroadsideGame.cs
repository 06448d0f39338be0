using Broadside.Engine;
using Broadside.Game.Persistence;
using Broadside.Game.Scenes;
using Broadside.Game.Shared;

namespace Broadside.Game;

/// <summary>What the host needs from the game: its scenes, the first one, and the hand-over of a new run.</summary>
public static class BroadsideGame
{
    public const string MapScene = Escenas.Mapa;
    public const string MenuScene = Escenas.Menu;

    /// <summary>The scene the program opens on.</summary>
    public static string StartScene => MenuScene;

    /// <summary>
    /// References the scene data may still leave empty because what they name is not built yet. Each entry is
    /// "Behaviour.field"; the wiring check passes over them and its test prints them.
    /// </summary>
    public static readonly IReadOnlySet<string> HuecosConocidos = new HashSet<string>(StringComparer.Ordinal)
    {
    };

    /// <summary>Registers the scenes; this is the program's start, so every class-wide field of the game is reset.</summary>
    public static void Register(Runtime runtime)
    {
        EstadoJuego.ReiniciarTodo();
        runtime.Scenes.Register(MenuScene, Scenes.MenuScene.Build);
        runtime.Scenes.Register(MapScene, MapScene1.Build);
    }

    /// <summary>
    /// Both language holders, set once when the program starts (after <see cref="Register"/>): a start that skips the
    /// menu (a command-line shortcut) still finds the menu's holder set for the texts of the map that read it.
    /// </summary>
    public static void SetLanguage(string name)
    {
        Meta.GameController.idioma = name;
        Run.Controller.idioma = name;
    }

    /// <summary>Back to the menu (the map's return buttons).</summary>
    public static void VolverAlMenu(Runtime runtime) => Escenas.VolverAlMenu(runtime);

    /// <summary>Leaves the instruction to continue the saved run.</summary>
    public static void PrepareContinue(IPreferenceStore prefs) => prefs.SetInt(Claves.CargarPartida, 1);

    /// <summary>Whether a saved run can be continued.</summary>
    public static bool HasSavedRun(IPreferenceStore prefs) => prefs.GetInt(Claves.PartidaGuardada, 0) == 1;

    /// <summary>Leaves the instructions a new run reads: the world, a fresh start and the ship type.</summary>
    public static void PrepareNewRun(IPreferenceStore prefs, int world, int shipType)
    {
        prefs.Batch(() =>
        {
            prefs.SetInt(Claves.Mundo, world);
            prefs.SetInt(Claves.CargarPartida, 0);
            prefs.SetInt(Claves.TipoBarco, shipType);
        });
    }
}
