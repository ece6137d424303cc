using System.Diagnostics;
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Bench;

/// <summary>
/// Frame cost and allocation of the world step: two armies of agents marching through each other on one
/// surface, each agent carrying a sphere collider (every other one a trigger) and a behaviour that counts
/// its trigger entries. The figure is a whole engine frame: triggers, updates, navigation and the rest.
/// </summary>
public static class WorldBench
{
    private const float Step = 1f / 60f;
    private const int WarmupFrames = 960;
    private const double BudgetMicrosPer500 = 2_000;

    private sealed class EntryCounter : Behaviour
    {
        public int entries;
        protected override void OnTriggerEnter(Collider other) => entries++;
    }

    public static void Run()
    {
        var small = Measure(100, frames: 3_000);
        var middle = Measure(500, frames: 1_500);
        var large = Measure(2_000, frames: 600);
        foreach (var (count, micros, bytes, entries) in new[] { small, middle, large })
        {
            Console.WriteLine($"{count} agents + {count} colliders: {micros:0.0} us/frame, {bytes:0.#} bytes/frame, {entries} trigger entries while measured");
            BenchReport.Report($"world.agents{count}.frame", micros, "us", budget: BudgetMicrosPer500 * count / 500);
            BenchReport.Report($"world.agents{count}.alloc", bytes, "bytes/frame", budget: 0);
        }
        // Linear growth from 100 to 2,000 agents is a factor of 20, quadratic growth a factor of 400.
        BenchReport.Report("world.growth100to2000", large.micros / small.micros, "x", budget: 60, floor: 20);
    }

    private static (int count, double micros, double bytes, long entries) Measure(int count, int frames)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 11 }, captureLog: false);
        var side = MathF.Sqrt(count) * 2.2f;
        var ground = host.Engine.CreateObject("Ground");
        ground.AddComponent<NavSurface>().size = new Vector2(side * 1.5f, side * 3f);

        var random = new System.Random(5);
        var agents = new NavAgent[count];
        var homes = new Vector3[count];
        var counters = new EntryCounter[count];
        for (var i = 0; i < count; i++)
        {
            var ally = i % 2 == 0;
            var home = new Vector3(((float)random.NextDouble() - 0.5f) * side, 0, (ally ? -1 : 1) * (side * 0.25f + (float)random.NextDouble() * side * 0.5f));
            var unit = host.Engine.CreateObject(ally ? $"Ally{i}" : $"Enemy{i}");
            unit.transform.position = home;
            var agent = unit.AddComponent<NavAgent>();
            agent.speed = 3f + (float)random.NextDouble();
            agent.stoppingDistance = 0.5f;
            agent.radius = 0.45f;
            var collider = unit.AddComponent<SphereCollider>();
            collider.radius = 0.5f;
            collider.isTrigger = i % 4 < 2;
            counters[i] = unit.AddComponent<EntryCounter>();
            agents[i] = agent;
            homes[i] = home;
        }

        var frame = 0;
        void RunFrames(int n)
        {
            for (var k = 0; k < n; k++, frame++)
            {
                // Every four seconds both armies turn round and march for the other side.
                if (frame % 240 == 0)
                {
                    var sign = frame / 240 % 2 == 0 ? -1f : 1f;
                    for (var i = 0; i < count; i++) agents[i].destination = homes[i] with { Z = homes[i].Z * sign };
                }
                host.Step(Step);
            }
        }

        RunFrames(WarmupFrames);
        long entriesBefore = 0;
        foreach (var c in counters) entriesBefore += c.entries;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        RunFrames(frames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        long entriesAfter = 0;
        foreach (var c in counters) entriesAfter += c.entries;
        return (count, elapsed.TotalMicroseconds / frames, (double)allocated / frames, entriesAfter - entriesBefore);
    }
}
