using Broadside.Desktop;
using Broadside.Desktop.Rendering;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Dev;
using Broadside.Game.Repeticion;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Broadside.Tests.Replay;

/// <summary>
/// One autopilot run of world 1, played either as the benchmark plays it (a bare runtime stepped in a loop) or as the
/// window plays it (the host's start-up order, the recorder, the window's step loop and its input mapping fed with
/// idle devices), with the run's fingerprint taken every 60 steps.
/// </summary>
internal sealed class Corrida
{
    public const int MaxPasos = 60 * 60 * 40;
    private static readonly MouseState Raton = new(0, 0, 0, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
    private static readonly TouchCollection SinToque = new(Array.Empty<TouchLocation>());

    public Runtime Runtime { get; }
    public MemoryPreferenceStore Perfil { get; }
    public PreferenciasRepeticion? Prefs { get; }
    public Repeticiones? Replays { get; }
    public List<ulong> Huellas { get; } = new();
    public int Pasos { get; private set; }
    public Resultado Resultado { get; private set; }
    public long Oro { get; private set; }
    public int Bajas { get; private set; }
    public int Ronda { get; private set; }

    private Corrida(Runtime runtime, MemoryPreferenceStore perfil, PreferenciasRepeticion? prefs, Repeticiones? replays)
    {
        Runtime = runtime;
        Perfil = perfil;
        Prefs = prefs;
        Replays = replays;
    }

    public static MemoryPreferenceStore NuevoPerfil()
    {
        var p = new MemoryPreferenceStore();
        BroadsideGame.PrepareNewRun(p, 1, 0);
        return p;
    }

    /// <summary>As tools/Broadside.Bench sets up its run.</summary>
    public static Corrida ComoBanco(int semilla)
    {
        var perfil = NuevoPerfil();
        var runtime = new Runtime(FakeServices.Create(perfil, new FixedLanguage("English")), semilla);
        BroadsideGame.Register(runtime);
        BroadsideGame.SetLanguage("English");
        runtime.Scenes.LoadNow(BroadsideGame.MapScene);
        return new Corrida(runtime, perfil, null, null);
    }

    /// <summary>As the desktop program starts: its runtime seed, the scenes' wiring check, then the run's own seed.</summary>
    public static Corrida ComoVentana(int semilla, MemoryPreferenceStore? perfil = null, bool cargarMapa = true)
    {
        perfil ??= NuevoPerfil();
        var prefs = new PreferenciasRepeticion(perfil);
        var runtime = new Runtime(FakeServices.Create(prefs, new FixedLanguage("English")), unchecked(semilla * 31 + 17));
        BroadsideGame.Register(runtime);
        BroadsideGame.SetLanguage("English");
        foreach (string scene in runtime.Scenes.RegisteredNames) runtime.Scenes.CheckWiring(scene, BroadsideGame.HuecosConocidos);
        var replays = new Repeticiones(runtime, prefs) { SemillaSiguiente = semilla };
        // A few draws the host or the menu might take before the run: the run's seed makes them not matter.
        runtime.Random.Range(0, 100);
        if (cargarMapa) runtime.Scenes.LoadNow(BroadsideGame.MapScene);
        return new Corrida(runtime, perfil, prefs, replays);
    }

    private bool Acabada()
    {
        var r = Repeticiones.ResultadoDe(Runtime.Scenes.Current);
        if (r == Resultado.Salida && Runtime.Scenes.Current?.FindByName("Muerte")?.ActiveInHierarchy != true) return false;
        Resultado = r == Resultado.Salida ? Resultado.Muerte : r;
        return true;
    }

    private void Anotar()
    {
        Pasos++;
        if (Pasos % 60 == 0) Huellas.Add(Huella.De(Runtime.Scenes.Current));
    }

    private void Cerrar()
    {
        Oro = Broadside.Game.Run.Controller.money;
        Bajas = Broadside.Game.Run.Controller.killCount;
        Ronda = Runtime.Scenes.Current?.FindBehaviour<Broadside.Game.Run.Controller>()?.round ?? 0;
    }

    /// <summary>The benchmark's loop.</summary>
    public Corrida JugarComoBanco(int maxPasos = MaxPasos)
    {
        var piloto = new Autopiloto(Runtime);
        while (Pasos < maxPasos && !Acabada())
        {
            piloto.Pilotar();
            Runtime.Step();
            Anotar();
        }
        Cerrar();
        return this;
    }

    /// <summary>
    /// The window's loop: the step loop with the input mapping of idle devices, the player's game speed changing
    /// along the way (so host frames run no step, or one), and frames the framework runs twice to catch up.
    /// </summary>
    public Corrida JugarComoVentana(int maxPasos = MaxPasos, bool piloto = true, int velocidad = 1)
    {
        var loop = new StepLoop(Runtime) { Replays = Replays, PlaybackSpeed = velocidad };
        if (piloto) loop.BeforeStep = new Autopiloto(Runtime).Pilotar;
        loop.AfterStep = Anotar;
        var mapper = new InputMapper();
        var caja = new Letterbox(1280, 720);
        void Leer() => mapper.Apply(Runtime.Input, caja, 1f, 1f, 0, new KeyboardState(), Raton, GamePadState.Default, SinToque);
        var marco = TimeSpan.FromTicks(GamePace.FrameTicks);
        int frames = 0;
        while (Pasos < maxPasos && !Acabada())
        {
            if (Replays?.Reproduccion is { Terminada: true }) break;
            loop.Percent = (frames / 3000) % 3 == 1 ? 70 : 100;
            loop.Advance(marco, Leer);
            frames++;
        }
        Cerrar();
        return this;
    }
}
