using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Bench;

/// <summary>
/// The headless frame of the real game with N allied warriors against N enemy warriors on the bench's stress
/// map, the whole interface and kit running as in play: mean and 99th-percentile frame cost and managed bytes
/// allocated per frame over 1,000 steady frames. The units get health enough to fight through the measured
/// frames, so every measured frame is an ordinary fighting frame (blows, hits, flashes, gold labels) with no
/// spawn or death in it. The floor is a plain loop over the same agents doing one nearest-foe scan and one
/// step each per frame.
/// </summary>
public static class SimBench
{
    private const float Step = 1f / 60f;
    private const int MeasuredFrames = 1_000;
    private const int Toughness = 1_000_000;
    private static readonly int[] Sizes = [50, 150, 300, 1000];

    // Half of what a general-purpose engine needs for a simpler battle of the same size on this machine.
    private const double MeanBudget300 = 0.5, P99Budget300 = 1.5, MeanBudget1000 = 8.3 / 2;

    public static void Run() => Run(Sizes);

    public static void Run(int[] sizes)
    {
        using var content = new BenchContent();
        var means = new double[sizes.Length];
        for (var s = 0; s < sizes.Length; s++)
        {
            var n = sizes[s];
            var (mean, p99, bytes) = MeasureGame(content, n);
            var (floorMean, floorP99) = SimFloor.Measure(n, MeasuredFrames);
            means[s] = mean;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n} v {n}: mean {mean:0.000} ms, p99 {p99:0.000} ms, {bytes:0.#} bytes/frame (floor mean {floorMean:0.000} ms, p99 {floorP99:0.000} ms)"));
            var meanBudget = n <= 300 ? MeanBudget300 : MeanBudget1000;
            BenchReport.Report($"sim.units{n}.mean", mean, "ms", budget: meanBudget, floor: floorMean);
            BenchReport.Report($"sim.units{n}.p99", p99, "ms", budget: meanBudget * P99Budget300 / MeanBudget300, floor: floorP99);
            BenchReport.Report($"sim.units{n}.alloc", bytes, "bytes/frame", budget: 0);
        }
        if (sizes.Length > 1)
        {
            // Growth no faster than N log N from the smallest size to the largest.
            double NLogN(int n) => n * Math.Log(n);
            var (first, last) = (sizes[0], sizes[^1]);
            BenchReport.Report($"sim.growth{first}to{last}", means[^1] / means[0], "x", budget: NLogN(last) / NLogN(first));
        }
    }

    private static (double mean, double p99, double bytes) MeasureGame(BenchContent content, int n)
    {
        ContentTypes.Register(typeof(Game).Assembly);
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Directory, DataDirectory = content.DataDirectory, Seed = 11 }, captureLog: false);
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        KitOptions.Current = new KitOptions { Ads = AdsMode.None };
        var scene = Resources.LoadScene("Scenes/Game") ?? throw new InvalidOperationException("the game scene did not load");
        host.Engine.LoadScene(scene.name, scene.roots);
        host.Step(Step);

        var game = Game.GAME!;
        Game.RESOURCESMANAGER!.mapLast = Resources.Load<Map>("Bench/Maps/Stress") ?? throw new InvalidOperationException("the stress map did not load");
        game.Reset();
        host.Step(Step);
        var spawner = game.map!.unitSpawnManager;
        foreach (var type in Enum.GetValues<UnitBase.UnitType>()) spawner.maxUnitTypeAmount[type] = 0;
        spawner.maxUnitTypeAmount[UnitBase.UnitType.Warrior] = n;
        spawner.maxEnemyNumber = n;
        if (!host.PressButton("UI/Home/PlayButton")) throw new InvalidOperationException("the play button did not fire");
        host.Step(Step);
        if (spawner.allies.Count != n || spawner.enemies.Count != n)
            throw new InvalidOperationException($"the stress map holds {spawner.allies.Count} allies and {spawner.enemies.Count} enemies, not {n} of each");
        DrawUp(spawner, n);

        // Both lines close in and every unit reaches its first foe; the runtime finishes its recompiles meanwhile.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(2) || host.Engine.Clock.frameCount < 600) host.Step(Step);

        var times = new double[MeasuredFrames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)MeasuredFrames;
        if (spawner.allies.Count != n || spawner.enemies.Count != n)
            throw new InvalidOperationException("a unit died while measured");
        var fighting = 0;
        foreach (var unit in spawner.enemies) if (unit.state == UnitBase.States.Attack) fighting++;
        Console.WriteLine($"  {fighting} of {n} enemies fighting at the end");
        return (Mean(times), Percentile(times, 0.99), bytes);
    }

    /// <summary>Both armies in ranks facing each other across the middle of the field, each unit healthy for the whole run.</summary>
    private static void DrawUp(UnitSpawnManager spawner, int n)
    {
        var perRank = (int)MathF.Ceiling(MathF.Sqrt(n) * 1.5f);
        void Place(UnitBase unit, int i, float side)
        {
            var at = new Vector3((i % perRank - (perRank - 1) / 2f) * 1.3f, 0f, side * (3f + i / perRank * 1.3f));
            unit.GetComponent<NavAgent>()!.Warp(at);
            unit.maxHealthPoint = Toughness;
            unit.Heal();
        }
        var a = 0;
        foreach (var unit in spawner.allies.Keys) Place(unit, a++, -1f);
        for (var e = 0; e < spawner.enemies.Count; e++) Place(spawner.enemies[e], e, 1f);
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
}
