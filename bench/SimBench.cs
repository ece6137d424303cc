using System.Diagnostics;
using System.Globalization;
using Fendrel.Desktop;
using Fendrel.Engine;

namespace Fendrel.Bench;

/// <summary>
/// The headless frame of the real game with N allied warriors against N enemy warriors on the bench's stress
/// map (<see cref="StressBattle"/>), the whole interface and kit running as in play: mean and 99th-percentile
/// frame cost (the medians of five passes of 1,000 steady frames) and managed bytes allocated per frame over
/// all of them, less what the interface labels' new texts take and less the few frames in which an ad
/// arrived (<see cref="AdArrivals"/>). The floor is a plain loop over
/// the same agents doing one nearest-foe scan and one step each per frame (<see cref="SimFloor"/>).
/// </summary>
public static class SimBench
{
    private const float Step = 1f / 60f;
    private const int WarmFrames = 600;
    private const int SettledFrames = 300;
    private const int MaxWarmFrames = 6_000;
    private const int MeasuredFrames = 1_000;
    private const int Passes = 5;
    private static readonly int[] Sizes = [50, 150, 300, 1000, 2000, 5000, 10000];

    /// <summary>
    /// The mean budget of a size, in milliseconds, and its 99th percentile's. Up to 300 a side 0.5 / 1.5 ms; at
    /// 1,000 half of what a general-purpose engine needs for a simpler battle of that size on this machine; above
    /// it the 10,000-a-side target of 8 / 12 ms scaled down by N log N, so every size answers for its own growth.
    /// </summary>
    internal static (double mean, double p99) Budget(int n)
    {
        if (n <= 300) return (0.5, 1.5);
        if (n <= 1000) return (8.3 / 2, 3 * 8.3 / 2);
        var share = NLogN(n) / NLogN(10_000);
        return (8 * share, 12 * share);
    }

    private static double NLogN(int n) => n * Math.Log(n);

    /// <summary>Runs the given army sizes, or all four.</summary>
    public static void Run(int[]? only)
    {
        var sizes = only ?? Sizes;
        using var content = new BenchContent();
        var means = new double[sizes.Length];
        for (var s = 0; s < sizes.Length; s++)
        {
            var n = sizes[s];
            var (mean, p99, bytes) = MeasureGame(content, n);
            // The floor scans every foe, so its frames are fewer at the large sizes: about the work of 1,000 frames at 1,000 a side.
            var floorFrames = (int)Math.Clamp(MeasuredFrames * 1e6 / ((double)n * n), 20, MeasuredFrames);
            var (floorMean, floorP99) = SimFloor.Measure(n, floorFrames);
            means[s] = mean;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n} v {n}: mean {mean:0.000} ms, p99 {p99:0.000} ms, {bytes:0.#} bytes/frame (floor mean {floorMean:0.000} ms, p99 {floorP99:0.000} ms)"));
            var (meanBudget, p99Budget) = Budget(n);
            BenchReport.Report($"sim.units{n}.mean", mean, "ms", budget: meanBudget, floor: floorMean);
            BenchReport.Report($"sim.units{n}.p99", p99, "ms", budget: p99Budget, floor: floorP99);
            BenchReport.Report($"sim.units{n}.alloc", bytes, "bytes/frame", budget: 0);
        }
        if (sizes.Length > 1)
        {
            // Growth no faster than N log N from the smallest size to 1,000 and from 1,000 to the largest.
            var thousand = Array.IndexOf(sizes, 1000);
            var pivot = thousand > 0 && thousand < sizes.Length - 1 ? thousand : sizes.Length - 1;
            ReportGrowth(sizes, means, 0, pivot);
            if (pivot < sizes.Length - 1) ReportGrowth(sizes, means, pivot, sizes.Length - 1);
        }
    }

    private static void ReportGrowth(int[] sizes, double[] means, int from, int to)
    {
        var (first, last) = (sizes[from], sizes[to]);
        BenchReport.Report($"sim.growth{first}to{last}", means[to] / means[from], "x", budget: NLogN(last) / NLogN(first));
    }

    private static (double mean, double p99, double bytes) MeasureGame(BenchContent content, int n)
    {
        ContentTypes.Register(typeof(Game).Assembly);
        using var host = new HeadlessHost(new EngineOptions
        {
            ContentDirectory = content.Directory,
            DataDirectory = content.NewAnsweredDataDirectory(),
            Seed = 11,
            AudioOutput = HeadlessRunner.NewAudioDevice(),
        }, captureLog: false);
        var spawner = StressBattle.Start(host.Engine, content, n, Step, inView: false);

        // Both lines close in and the fights start; the runtime finishes its recompiles meanwhile. The larger
        // armies take longer to meet: the closing in goes on until no more units have come to blows for a while.
        var warm = Stopwatch.StartNew();
        var (mostStriking, settled, warmFrames) = (0, 0, 0);
        while (warmFrames < MaxWarmFrames && (warm.Elapsed < TimeSpan.FromSeconds(2) || warmFrames < WarmFrames || settled < SettledFrames))
        {
            host.Step(Step);
            warmFrames++;
            var striking = StressBattle.Striking(spawner);
            if (striking > mostStriking) (mostStriking, settled) = (striking, 0);
            else settled++;
        }

        // Five passes, each figure the median of its passes, so a moment of load on the machine moves none of them.
        var times = new double[MeasuredFrames];
        var (means, p99s) = (new double[Passes], new double[Passes]);
        var texts = new TextChanges(host.Engine);
        var ads = new AdArrivals(host.Engine);
        long allocated = 0, fighting = 0;
        for (var pass = 0; pass < Passes; pass++)
        {
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.Step(Step);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += frameBytes;
                // A label may show a string made in an earlier frame: the allowance is at most what the frame allocated.
                var textBytes = Math.Min(texts.AfterFrame(), frameBytes);
                if (!ads.AfterFrame(frameBytes)) fighting += frameBytes - textBytes;
            }
            (means[pass], p99s[pass]) = (Mean(times), Percentile(times, 0.99));
        }
        const double frames = Passes * MeasuredFrames;
        var bytes = fighting / (frames - ads.Frames);
        StressBattle.CheckNoneDied(spawner, n);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {n} v {n} after {warmFrames} frames of closing in, at the end: {StressBattle.Engaged(spawner)}; pass means {string.Join(" ", Array.ConvertAll(means, m => m.ToString("0.000", CultureInfo.InvariantCulture)))} ms; allocated {allocated / frames:0.#} bytes/frame, of which {texts.Bytes / frames:0.#} in {texts.Changes} label text changes; {ads.Bytes} in all in the {ads.Frames} frames an ad arrived in"));
        return (Median(means), Median(p99s), bytes);
    }

    internal static double Mean(double[] values)
    {
        var sum = 0.0;
        foreach (var v in values) sum += v;
        return sum / values.Length;
    }

    internal static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }

    internal static double Median(double[] values) => Percentile(values, 0.5);
}
