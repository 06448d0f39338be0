namespace Broadside.Desktop;

/// <summary>
/// How the window's frames meet the game's 60 steps a second. A screen of about 60 Hz shows every step as it is, one
/// frame each. A faster screen gets a frame per refresh, each drawn between the last two steps by how far the wall
/// time has gone towards the next, so that motion advances evenly instead of standing still on some frames.
/// </summary>
public sealed class FramePacing
{
    /// <summary>From this rate up the frames are drawn between steps; 60 Hz screens (and 59.94) draw each step.</summary>
    public const int SmoothFromHz = 65;
    public const int MaxHz = 1000;
    /// <summary>Host frames watched before deciding whether the screen's vertical sync really paces the loop.</summary>
    public const int WatchedFrames = 60;

    /// <summary>How far from a whole number of refreshes a frame's measured time may be and still count as exactly that.</summary>
    public const double SnapShare = 0.15;

    private int _watched, _fast;
    // Measured time not yet passed on, from frames counted as whole refreshes (within SnapShare of a period).
    private long _residue;

    /// <summary>The refresh rate in use (0: unknown, treated as 60).</summary>
    public int RefreshHz { get; private set; }

    /// <summary>True when frames are drawn between steps.</summary>
    public bool Smooth => RefreshHz >= SmoothFromHz;

    /// <summary>The refresh period, for a loop paced by its own timer.</summary>
    public TimeSpan Period => TimeSpan.FromTicks(TimeSpan.TicksPerSecond / Math.Max(RefreshHz, 60));

    /// <summary>Set when the loop had to fall back to its own timer (vertical sync did not hold it to the screen).</summary>
    public bool Timed { get; private set; }

    /// <summary>Takes a newly learnt refresh rate (0 or out of range: unknown); true when the rate in use changed.</summary>
    public bool SetRefresh(int hz)
    {
        hz = hz is > 0 and <= MaxHz ? hz : 0;
        if (hz == RefreshHz) return false;
        RefreshHz = hz;
        _watched = _fast = 0;
        _residue = 0;
        Timed = false;
        return true;
    }

    /// <summary>
    /// The refresh rate asked for in <c>BROADSIDE_REFRESH_HZ</c> (to try a fast screen's pacing on any screen), null
    /// when unset; a value that is not a whole number from 1 to 1000 is refused with a message.
    /// </summary>
    public static int? Override(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(text)) return null;
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int hz) && hz is >= 1 and <= MaxHz)
            return hz;
        problem = $"BROADSIDE_REFRESH_HZ must be a whole number of hertz from 1 to {MaxHz}, not '{text}'; the display's own rate is used.";
        return null;
    }

    /// <summary>
    /// The wall time a frame stands for. Left to vertical sync, frames come once a refresh, but the loop's clock reads
    /// each a little early or late (the system wakes it when it will): a frame measured within
    /// <see cref="SnapShare"/> of a whole number of refreshes counts as exactly that many, so that motion advances by
    /// equal steps; what that leaves out is carried to the next frames, so no time is lost or gained over a run.
    /// </summary>
    public TimeSpan FrameTime(TimeSpan measured)
    {
        if (!Smooth || measured.Ticks <= 0) return measured;
        long period = Period.Ticks;
        long t = measured.Ticks + _residue;
        long n = (t + period / 2) / period;
        long snapped = n * period;
        if (n >= 1 && Math.Abs(t - snapped) <= (long)(period * SnapShare))
        {
            _residue = t - snapped;
            return TimeSpan.FromTicks(snapped);
        }
        // Far from any whole number of refreshes (the loop is timed otherwise): as measured.
        _residue = 0;
        return TimeSpan.FromTicks(Math.Max(t, 0));
    }

    /// <summary>
    /// Where to draw between the last two steps: 1 (the last step exactly) at 60 Hz or while the game is held
    /// (no step ran for wall time that was due), else how far the wall time has gone towards the next step.
    /// </summary>
    public float Alpha(float stepFraction, bool held)
    {
        if (!Smooth || held) return 1f;
        return Math.Clamp(stepFraction, 0f, 1f);
    }

    /// <summary>
    /// Watches the first frames of a loop left to vertical sync: when most come far faster than the screen refreshes,
    /// sync does not hold (a driver that ignores it) and the loop should time itself. True once, when that is found.
    /// </summary>
    public bool SyncFailed(TimeSpan elapsed)
    {
        if (!Smooth || Timed || _watched >= WatchedFrames) return false;
        if (elapsed.Ticks * 2 < Period.Ticks) _fast++;
        if (++_watched < WatchedFrames || _fast * 2 <= WatchedFrames) return false;
        Timed = true;
        return true;
    }
}
