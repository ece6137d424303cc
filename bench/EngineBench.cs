/*
 * Each bench builds its own headless host with a thousand objects and hands it to Measure, which
 * steps it without a window or drawing. The behaviours are also called directly, outside the
 * engine, to give the floor their frame time is compared with; the tweens have no floor. Results
 * go to BenchReport, with an allocation budget of zero for both.
 */
using System.Diagnostics;
using Fendrel.Engine;

namespace Fendrel.Bench;

/// <summary>Frame cost and allocation of the engine loop with many behaviours, and with many running tweens.</summary>
public static class EngineBench
{
    private const int Count = 1_000;
    private const int MeasuredFrames = 20_000;

    /// <summary>
    /// Gives MeasureDirectCalls a virtual method to call from outside, as Update is protected.
    /// </summary>
    private abstract class Ticking : Behaviour
    {
        public abstract void Tick();
    }

    private sealed class Idle : Ticking
    {
        /// <summary>
        /// Empty on purpose: the time measured is then the engine's cost of reaching a behaviour,
        /// not work done in it.
        /// </summary>
        protected override void Update() { }
        public override void Tick() { }
    }

    public static void Run()
    {
        RunBehaviours();
        RunTweens();
    }

    private static void RunBehaviours()
    {
        using var host = new HeadlessHost(captureLog: false);
        var behaviours = new Ticking[Count];
        for (var i = 0; i < Count; i++) behaviours[i] = host.Engine.CreateObject($"Idle{i}").AddComponent<Idle>();

        var (micros, bytes) = Measure(host);
        var floor = MeasureDirectCalls(behaviours);
        // 25 us for a thousand behaviours comes to 25 ns each.
        BenchReport.Report("engine.behaviours1000.frame", micros, "us", budget: 25, floor);
        BenchReport.Report("engine.behaviours1000.alloc", bytes, "bytes/frame", budget: 0);
    }

    private static void RunTweens()
    {
        using var host = new HeadlessHost(captureLog: false);
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < Count; i++)
        {
            var t = host.Engine.CreateObject($"Tweened{i}").transform;
            // A mix of the kinds the game runs at once: moves, scales, colour flashes and counters.
            switch (i % 4)
            {
                // The remainders vary the moves: targets run from 1 to 7 and durations from 0.5 to
                // 0.9 s. Endless loops, here and in the other cases, keep the number of running
                // tweens constant while measuring.
                case 0: t.LocalMoveYTo(1f + i % 7, 0.5f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(eases[i % eases.Length]); break;
                case 1: t.ScaleTo(0.8f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(eases[i % eases.Length]); break;
                // A material belongs to no scene object, so the tween is linked to one explicitly.
                case 2: new Material().ColorTo(Color.yellow, 0.1f).SetLoops(-1, LoopType.Yoyo).SetLink(t.sceneObject); break;
                default:
                    // Declared inside the loop, so each counter tween captures a variable of its
                    // own.
                    var shown = 0;
                    Tween.To(() => shown, v => shown = v, 1_000_000, 2f, t).SetLoops(-1).SetUnscaled();
                    break;
            }
        }

        var (micros, bytes) = Measure(host);
        BenchReport.Report("engine.tweens1000.frame", micros, "us", budget: 100);
        BenchReport.Report("engine.tweens1000.alloc", bytes, "bytes/frame", budget: 0);
        // Checked after measuring: had tweens ended early, the frames would have looked cheaper
        // than a thousand tweens cost.
        if (Tweens.Count != Count) throw new InvalidOperationException($"expected {Count} running tweens, found {Tweens.Count}");
    }

    // Mean microseconds and managed bytes per frame, after the JIT has settled.
    private static (double micros, double bytes) Measure(HeadlessHost host)
    {
        // Warms up by time rather than by frame count, as background compilation needs time to
        // finish however fast the frames are.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1000) host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++) host.Step();
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (clock.Elapsed.TotalMicroseconds / MeasuredFrames, (double)allocated / MeasuredFrames);
    }

    // The least a frame of these behaviours could cost: one virtual call each, nothing else.
    private static double MeasureDirectCalls(Ticking[] behaviours)
    {
        // Warmed up like the engine loop, so that compiled code is compared with compiled code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) CallAll(behaviours);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++) CallAll(behaviours);
        return clock.Elapsed.TotalMicroseconds / MeasuredFrames;
    }

    private static void CallAll(Ticking[] behaviours)
    {
        foreach (var b in behaviours) b.Tick();
    }
}
