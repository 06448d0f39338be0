namespace Broadside.Engine;

/// <summary>Frame time as the engine advances it; nothing here reads the wall clock.</summary>
public sealed class Time
{
    public const float FrameStep = 1f / 60f;

    /// <summary>The step of the frame being run, in seconds.</summary>
    public float DeltaTime { get; internal set; } = FrameStep;

    /// <summary>Seconds simulated since the runtime started.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Frames run since the runtime started.</summary>
    public long FrameCount { get; internal set; }
}
