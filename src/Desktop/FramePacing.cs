using System.Diagnostics;

namespace Fendrel.Desktop;

/// <summary>
/// How long the frames of a run took from the end of one to the end of the next, wall clock, as a player feels
/// them (in a window that includes the wait for the next frame's turn). Frames that end in the run's first
/// second are left out: they carry the start. Kept as counts in bins of 0.01 ms up to 250 ms, so a run of
/// any length keeps the same small store and a frame records without allocating; the longest is kept exactly.
/// </summary>
public sealed class FramePacing
{
    private const double BinMs = 0.01;
    private const int Bins = 25_000;
    private const double SettleSeconds = 1.0;

    private readonly int[] _counts = new int[Bins];
    private readonly long _start;
    private long _last;
    private int _frames;
    private double _longestMs;

    public FramePacing() : this(Stopwatch.GetTimestamp()) { }

    internal FramePacing(long start) => _start = _last = start;

    /// <summary>Frames counted so far.</summary>
    public int frames => _frames;

    /// <summary>Notes that a frame has just ended.</summary>
    public void FrameEnded() => FrameEnded(Stopwatch.GetTimestamp());

    /// <summary>Starts the next frame's measure now: time in which no frame was shown (a fast-forward) is no frame's length.</summary>
    public void Resume() => _last = Stopwatch.GetTimestamp();

    internal void FrameEnded(long now)
    {
        var ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        if (Stopwatch.GetElapsedTime(_start, now).TotalSeconds <= SettleSeconds) return;
        _counts[Math.Min(Bins - 1, (int)(ms / BinMs))]++;
        _frames++;
        _longestMs = Math.Max(_longestMs, ms);
    }

    /// <summary>The frame length at or below which the fraction <paramref name="q"/> of the frames lie, in ms; null without frames.</summary>
    public double? Percentile(double q)
    {
        if (_frames == 0) return null;
        var rank = Math.Max(1, (long)Math.Ceiling(q * _frames));
        long seen = 0;
        for (var bin = 0; bin < Bins; bin++)
        {
            seen += _counts[bin];
            // The upper edge of the bin, never more than the longest frame; the last bin holds every longer frame.
            if (seen >= rank) return Math.Round(bin == Bins - 1 ? _longestMs : Math.Min((bin + 1) * BinMs, _longestMs), 2);
        }
        return Math.Round(_longestMs, 2);
    }

    /// <summary>The longest frame in ms; null without frames.</summary>
    public double? Longest => _frames == 0 ? null : Math.Round(_longestMs, 2);
}
