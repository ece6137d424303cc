using System.Diagnostics;
using Fendrel.Desktop;
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Bench;

/// <summary>One frame of the window suites, split into the step (with the window's input), draw submission and present, in ticks.</summary>
internal static class WindowFrame
{
    public static (long step, long submit, long present) Run(HeadlessHost host, FrameRenderer renderer, float dt)
    {
        var t0 = Stopwatch.GetTimestamp();
        WindowInput.Apply(host.Engine);
        host.Step(dt);
        var t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(host.Engine);
        var t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t3 = Stopwatch.GetTimestamp();
        return (t1 - t0, t2 - t1, t3 - t2);
    }
}
