using Broadside.Engine;
using Broadside.Game.Scenes;
using Broadside.Game.Persistence;

namespace Broadside.Game;

/// <summary>What the host needs from the game: its scenes, the first one, and the hand-over of a new run.</summary>
public static class BroadsideGame
{
    public const string MapScene = "Map1";
    public const string MenuScene = "Main Menu";

    /// <summary>The scene the program opens on (the map until the menu exists).</summary>
    public static string StartScene => MapScene;

    /// <summary>
    /// References the scene data may still leave empty because what they name is not built yet. Each entry is
    /// "Behaviour.field"; the wiring check passes over them and its test prints them.
    /// </summary>
    public static readonly IReadOnlySet<string> HuecosConocidos = new HashSet<string>(StringComparer.Ordinal)
    {
        "Controller.serpiente", "Controller.barcoFuego",
        "Controller.barcoCuchilla",
    };

    /// <summary>Registers the scenes; this is the program's start, so every class-wide field of the game is reset.</summary>
    public static void Register(Runtime runtime)
    {
        EstadoJuego.ReiniciarTodo();
        runtime.Scenes.Register(MapScene, MapScene1.Build);
    }

    /// <summary>Back to the menu; while the game has no menu scene, a fresh run of the map starts instead.</summary>
    public static void VolverAlMenu(Runtime runtime)
    {
        if (runtime.Scenes.IsRegistered(MenuScene))
        {
            runtime.Scenes.Load(MenuScene);
            return;
        }
        runtime.Services.Preferences.SetInt(Claves.CargarPartida, 0);
        runtime.Scenes.Load(MapScene);
    }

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
