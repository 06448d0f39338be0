using Broadside.Engine;
using Broadside.Game.Repeticion;

namespace Broadside.Desktop;

/// <summary>
/// The window's frame loop without the window: how many fixed 1/60-s steps a host frame runs (the player's game
/// speed, a playback's 2× or 4×), when the devices are read, and what runs around each step (a scripted player, the
/// recorder, a sponsor break that freezes the game). Every step is the same 1/60 s whatever the frame rate, so a run
/// depends only on its seed, its stored values and its inputs; tests drive this loop headless.
/// </summary>
public sealed class StepLoop
{
    public const float FrameStep = 1f / 60f;
    private readonly Runtime _runtime;
    private readonly GamePace _pace = new();

    public StepLoop(Runtime runtime) => _runtime = runtime;

    /// <summary>The player's game speed in percent.</summary>
    public int Percent { get => _pace.Percent; set => _pace.Percent = value; }

    /// <summary>How far the wall time has gone towards the next step (see <see cref="GamePace.StepFraction"/>).</summary>
    public float StepFraction => _pace.StepFraction;

    /// <summary>Steps per paced step while a recording plays (1, 2 or 4).</summary>
    public int PlaybackSpeed { get; set; } = 1;

    /// <summary>A playback held still: no steps run.</summary>
    public bool PlaybackPaused { get; set; }

    /// <summary>Runs before every step, after the devices are read (a scripted player sets the input here).</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Records the run and plays recordings back; null runs neither.</summary>
    public Repeticiones? Replays { get; init; }

    /// <summary>Runs instead of a step while it returns true (a sponsor break freezes the game).</summary>
    public Func<bool>? Frozen { get; set; }

    /// <summary>Runs just before every step, once its input is final.</summary>
    public Action? StepStarting { get; set; }

    /// <summary>Runs after every step.</summary>
    public Action? AfterStep { get; set; }

    /// <summary>Steps run since the start.</summary>
    public int Stepped { get; private set; }

    /// <summary>
    /// One host frame of <paramref name="elapsed"/> wall time (the framework's fixed frame, also when it calls again to
    /// catch up after a stall): reads the devices once if a step is due, then runs the steps due.
    /// </summary>
    public int Advance(TimeSpan elapsed, Action? readDevices)
    {
        var playback = Replays?.Reproduccion;
        int steps = _pace.Advance(elapsed);
        if (playback != null) steps = PlaybackPaused || playback.Terminada ? 0 : steps * Math.Clamp(PlaybackSpeed, 1, 4);
        // A playback held still still reads the devices (the window's own keys); what it gives the game is replaced.
        if (steps > 0 || playback != null) readDevices?.Invoke();
        int run = 0;
        for (int i = 0; i < steps; i++)
        {
            if (Frozen?.Invoke() == true) continue;
            if (playback != null)
            {
                if (playback.Terminada) break;
            }
            else BeforeStep?.Invoke();
            Replays?.AntesDelPaso();
            StepStarting?.Invoke();
            _runtime.Step(FrameStep);
            Replays?.DespuesDelPaso();
            Stepped++;
            run++;
            AfterStep?.Invoke();
        }
        return run;
    }
}
