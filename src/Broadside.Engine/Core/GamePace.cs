namespace Broadside.Engine;

/// <summary>
/// How often the host runs the game's fixed step when the player has slowed the game: at 80 % four host frames in
/// five run a step, each step still 1/60 s long, so every rule and every frame-counted fade sees the same step and
/// the whole game slows evenly. Driven by the wall time the host's loop has seen; reads no clock itself.
/// </summary>
public sealed class GamePace
{
    /// <summary>The speeds the player can choose, in percent, fastest first.</summary>
    public static readonly int[] Speeds = { 100, 90, 80, 70 };

    /// <summary>One host frame of wall time: the host's loop runs every 1/60 s (in whole ticks, as it times itself).</summary>
    public const long FrameTicks = TimeSpan.TicksPerSecond / 60;

    /// <summary>A long stall of the host is not made up for with a burst of steps.</summary>
    public const int MaxStepsPerAdvance = 4;

    private int _percent = 100;
    // Wall time not yet turned into steps, in ticks × percent.
    private long _owed;

    /// <summary>How far the wall time has gone towards the next step, 0 to just under 1: where a screen faster than the
    /// steps draws between the last two (<see cref="Transform.DrawnPose"/>).</summary>
    public float StepFraction => (float)(_owed / (double)(FrameTicks * 100));

    public static bool IsSpeed(int percent) => Array.IndexOf(Speeds, percent) >= 0;

    /// <summary>The chosen speed; anything but one of <see cref="Speeds"/> reads as 100.</summary>
    public int Percent
    {
        get => _percent;
        set => _percent = IsSpeed(value) ? value : 100;
    }

    /// <summary>The steps due for <paramref name="elapsed"/> more wall time (at 100 % one per host frame).</summary>
    public int Advance(TimeSpan elapsed)
    {
        if (elapsed.Ticks <= 0) return 0;
        _owed += elapsed.Ticks * _percent;
        const long step = FrameTicks * 100;
        int n = 0;
        while (_owed >= step && n < MaxStepsPerAdvance)
        {
            _owed -= step;
            n++;
        }
        if (_owed >= step) _owed = step - 1;
        return n;
    }
}
