using Broadside.Game.Repeticion;

namespace Broadside.Desktop.Replay;

/// <summary>The host's side of recordings that the start-up and the crash path need.</summary>
public static class ReplaySession
{
    /// <summary>Exit status of --replay with a recording that cannot be played (another build, cut short, damaged).</summary>
    public const int ExitRefused = 6;

    /// <summary>Reads --replay's file; null, with the reason for the player, when it cannot be played here.</summary>
    public static RepeticionLeida? Load(string path, out string? error)
    {
        error = null;
        try
        {
            return RepeticionLeida.Abrir(path);
        }
        catch (RepeticionRechazada ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// After an error the game did not expect: the run in progress's recording is closed as a crash and named, so the
    /// run can be played back up to the fault. Never throws (the game is already failing).
    /// </summary>
    public static string? CrashLine(Repeticiones? replays)
    {
        if (replays == null) return null;
        try
        {
            if (replays.Reproduccion is { } playing)
                return $"The error came while playing back a recording, at step {playing.Paso} of {playing.Total}.";
            if (!replays.Grabando) return null;
            string? path = replays.Terminar(Resultado.Fallo) ?? replays.RutaEnCurso;
            return path != null
                ? $"The run in progress was recorded up to the error: {path} (play it back with --replay \"{path}\")."
                : "The run in progress was recorded in memory only (there is no data folder), so it is lost.";
        }
        catch (Exception ex)
        {
            string? path = replays.RutaEnCurso;
            return path != null ? $"The run in progress was being recorded to {path}; it could not be closed ({ex.GetType().Name})." : null;
        }
    }
}
