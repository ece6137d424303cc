using System.Diagnostics;

namespace Fendrel.Desktop.Tests;

public sealed class FramePacingTests
{
    private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void LeavesOutTheFirstSecondAndReadsTheMedianTheSlowFramesAndTheLongest()
    {
        var pacing = new FramePacing(start: 0);
        var now = 0L;
        void Frame(double ms)
        {
            now += Ticks(ms);
            pacing.FrameEnded(now);
        }
        // The start: a long first frame and quick ones, all within the first second.
        Frame(400);
        for (var i = 0; i < 120; i++) Frame(5);
        Assert.Null(pacing.Percentile(0.5));
        Assert.Null(pacing.Longest);

        // Then 1,000 frames: 980 of 16.7 ms, 15 of 30 ms and five slower ones up to one past the bins' reach.
        for (var i = 0; i < 980; i++) Frame(16.7);
        for (var i = 0; i < 15; i++) Frame(30);
        foreach (var ms in new[] { 41.0, 42, 43, 44, 612.5 }) Frame(ms);

        Assert.Equal(1000, pacing.frames);
        Assert.Equal(16.7, pacing.Percentile(0.5)!.Value, 1);
        Assert.Equal(30.0, pacing.Percentile(0.99)!.Value, 1);
        Assert.Equal(43.0, pacing.Percentile(0.998)!.Value, 1);
        Assert.Equal(612.5, pacing.Longest);
        Assert.Equal(612.5, pacing.Percentile(1.0));
    }
}
