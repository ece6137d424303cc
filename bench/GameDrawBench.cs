using System.Diagnostics;
using System.Globalization;
using Fendrel.Desktop;
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Bench;

/// <summary>
/// Frames per second of the real game in the window with 50, 200 and 500 units on the field (half of them
/// each side, fighting on the stress map) under the full play interface, no frame cap; then raylib alone
/// drawing the same primitives and text (<see cref="DrawFloor"/>) as the floor. The figure is the median of
/// five passes of 120 frames. With BENCH_SCREENSHOT=PREFIX set, the last frame of each size is saved as
/// PREFIX + units + ".png". Needs a display: run it under xvfb-run; without one it says so and records nothing.
/// </summary>
public static class GameDrawBench
{
    private const float Step = 1f / 60f;
    private const int Passes = 5;
    private const int PassFrames = 120;
    private static readonly int[] UnitCounts = [50, 200, 500];

    /// <param name="unitCounts">The sizes to measure; every size when null.</param>
    public static void Run(int[]? unitCounts = null)
    {
        if (!WindowRunner.OpenWindow("game draw bench"))
        {
            Console.WriteLine("game draw bench skipped: no display (run it under xvfb-run)");
            return;
        }
        using (var content = new BenchContent())
        {
            foreach (var units in unitCounts ?? UnitCounts) Measure(content, units);
        }
        Raylib.CloseWindow();
    }

    private static void Measure(BenchContent content, int units)
    {
        ContentTypes.Register(typeof(Game).Assembly);
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Directory, DataDirectory = content.NewAnsweredDataDirectory(), Seed = 11 }, captureLog: false);
        using var renderer = new FrameRenderer(host.Engine.Logger);
        var spawner = StressBattle.Start(host.Engine, content, units / 2, Step, inView: true);

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(3) || host.Engine.Clock.frameCount < 240) Frame(host, renderer);
        var passes = new double[Passes];
        _step = _submit = _present = 0;
        for (var p = 0; p < Passes; p++)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < PassFrames; i++) Frame(host, renderer);
            passes[p] = clock.Elapsed.TotalMilliseconds / PassFrames;
        }
        StressBattle.CheckNoneDied(spawner, units / 2);
        if (Environment.GetEnvironmentVariable("BENCH_SCREENSHOT") is { } shot)
        {
            Raylib.BeginDrawing();
            renderer.Draw(host.Engine);
            Screenshot.Save($"{shot}{units}.png", host.Engine.Logger);
            Raylib.EndDrawing();
        }
        var frameMs = SimBench.Median(passes);
        var (meshes, draws) = (renderer.WorldMeshesDrawn, renderer.WorldDrawCalls);

        using var floor = FrameSnapshot.Floor(host.Engine);
        var floorPasses = new double[Passes];
        floor.Measure(30, PassFrames);
        for (var p = 0; p < Passes; p++) floorPasses[p] = floor.Measure(0, PassFrames);
        var floorMs = SimBench.Median(floorPasses);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{units} units ({StressBattle.Engaged(spawner)}): {meshes} meshes in {draws} draws, {1000.0 / frameMs:0.0} frames per second " +
            $"(step {Ms(_step):0.00} ms, draw submission {Ms(_submit):0.00} ms, present {Ms(_present):0.00} ms); " +
            $"floor ({floor.PrimitiveCount} primitive calls, {floor.LabelCount} labels) {1000.0 / floorMs:0.0} frames per second " +
            $"(LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"})"));
        // 60 frames per second with 200 units is the target; every size must stay near raylib's own cost, and
        // the largest crowd, where batching pays most, at half of it.
        var ratioBudget = units >= 500 ? 0.5 : 1.3;
        BenchReport.Report($"draw.game{units}.frame", frameMs, "ms", budget: units <= 200 ? 1000.0 / 60.0 : ratioBudget * floorMs, floor: floorMs);
        BenchReport.Report($"draw.game{units}.floor_ratio", frameMs / floorMs, "x", budget: ratioBudget);
    }

    // Time spent in each part of the measured frames, in stopwatch ticks.
    private static long _step, _submit, _present;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / (Passes * PassFrames);

    private static void Frame(HeadlessHost host, FrameRenderer renderer)
    {
        var (step, submit, present) = WindowFrame.Run(host, renderer, Step);
        _step += step;
        _submit += submit;
        _present += present;
    }
}
