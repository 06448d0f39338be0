/*
 * Splits each frame's time and allocations between host and engine step by taking a reading at
 * every Begin call and adding the difference at the matching End. A step is bracketed inside an
 * update, and draws are bracketed separately. EndDraw closes the window, logs the averages and
 * clears the sums. All calls belong on one thread, because the allocation counter is per thread.
 */
using System.Diagnostics;
using Broadside.Desktop.Platform;

namespace Broadside.Desktop;

/// <summary>
/// With BROADSIDE_PROFILE=1: the average cost of a frame every 300 frames, and the bytes the host allocates per
/// frame (input mapping and drawing), apart from what the engine and game allocate in their step.
/// </summary>
public sealed class FrameProfiler
{
    public const int Window = 300;

    private long _updateStart, _stepStart, _drawStart;
    private long _bytesUpdateStart, _bytesStepStart, _bytesDrawStart;
    private long _updateTicks, _stepTicks, _drawTicks;
    private long _hostBytes, _stepBytes;
    private int _updates, _draws, _reported;
    private long _sprites;

    public void BeginUpdate()
    {
        _updateStart = Stopwatch.GetTimestamp();
        _bytesUpdateStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void BeginStep()
    {
        _stepStart = Stopwatch.GetTimestamp();
        _bytesStepStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndStep()
    {
        _stepTicks += Stopwatch.GetTimestamp() - _stepStart;
        long b = GC.GetAllocatedBytesForCurrentThread();
        _stepBytes += b - _bytesStepStart;
        // The input mapping before the step is the host's.
        _hostBytes += _bytesStepStart - _bytesUpdateStart;
        // Moves the mark past this step, so a second step or EndUpdate adds only what the host
        // allocated since.
        _bytesUpdateStart = b;
    }

    public void EndUpdate()
    {
        // Includes the time of the steps inside, which the report also shows separately.
        _updateTicks += Stopwatch.GetTimestamp() - _updateStart;
        _hostBytes += GC.GetAllocatedBytesForCurrentThread() - _bytesUpdateStart;
        _updates++;
    }

    public void BeginDraw()
    {
        _drawStart = Stopwatch.GetTimestamp();
        _bytesDrawStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndDraw(int sprites)
    {
        _drawTicks += Stopwatch.GetTimestamp() - _drawStart;
        _hostBytes += GC.GetAllocatedBytesForCurrentThread() - _bytesDrawStart;
        _sprites += sprites;
        _draws++;
        if (_draws < Window) return;

        _reported++;
        // With 10,000,000 ticks a second, 6,000,000 ticks over 300 draws give 2 ms. Updates can
        // number zero in a window, hence the guard.
        double ms(long ticks, int n) => n == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / n;
        HostLog.Write(
            $"Profile {_reported}: {_updates} updates, {_draws} draws; update {ms(_updateTicks, _updates):F3} ms (engine step {ms(_stepTicks, _updates):F3} ms), " +
            $"draw {ms(_drawTicks, _draws):F3} ms (CPU side, before present); host allocations {(double)_hostBytes / _draws:F1} B/frame, " +
            $"engine+game step {(double)_stepBytes / Math.Max(1, _updates):F1} B/frame; {(double)_sprites / _draws:F1} sprites drawn; " +
            $"GC gen0 {GC.CollectionCount(0)}.");
        // _reported stays, since it numbers the reports.
        _updateTicks = _stepTicks = _drawTicks = 0;
        _hostBytes = _stepBytes = 0;
        _updates = _draws = 0;
        _sprites = 0;
    }
}
