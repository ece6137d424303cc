using System.Diagnostics;

namespace Fendrel.Desktop;

/// <summary>
/// Caps the frame rate with a timer (vsync does not cap under a virtual screen) and measures the
/// frame time, clamped so a stall never becomes one huge step.
/// </summary>
public sealed class FrameLimiter(double framesPerSecond, float maxStep = 0.1f)
{
    private readonly long _ticksPerFrame = (long)(Stopwatch.Frequency / framesPerSecond);
    private long _frameStart = Stopwatch.GetTimestamp();

    /// <summary>Waits until the current frame has lasted its share, then returns the measured, clamped frame time.</summary>
    public float WaitForNextFrame()
    {
        var due = _frameStart + _ticksPerFrame;
        while (true)
        {
            var now = Stopwatch.GetTimestamp();
            var left = due - now;
            if (left <= 0) break;
            var leftMs = left * 1000.0 / Stopwatch.Frequency;
            if (leftMs > 2.0) Thread.Sleep((int)(leftMs - 1.0));
            else Thread.Yield();
        }
        var end = Stopwatch.GetTimestamp();
        var dt = (float)((end - _frameStart) / (double)Stopwatch.Frequency);
        _frameStart = end;
        return Math.Min(dt, maxStep);
    }

    /// <summary>Starts timing afresh, e.g. after the window comes back from being minimised.</summary>
    public void Reset() => _frameStart = Stopwatch.GetTimestamp();
}
