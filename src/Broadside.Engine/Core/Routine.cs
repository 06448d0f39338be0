using System.Collections;

namespace Broadside.Engine;

/// <summary>Yield this from a timed routine to wait a number of simulated seconds.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A running timed routine; advanced once per frame after the frame updates.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal readonly IEnumerator Body;
    internal float Wait;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public bool Finished { get; internal set; }

    public void Stop() => Finished = true;
}
