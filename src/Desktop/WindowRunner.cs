using Fendrel.Desktop.Rendering;
using Raylib_cs;

namespace Fendrel.Desktop;

/// <summary>Runs the game in a resizable portrait window at up to 60 frames per second.</summary>
public static class WindowRunner
{
    public const int DefaultWidth = 578;
    public const int DefaultHeight = 1244;
    private const string ProductName = "Fendrel";

    public static int Run(GameSession session)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, ProductName);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("fendrel: cannot open a window (is there a display?); --headless runs without one");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 320);

        using var engine = new Engine.Engine(session.EngineOptions);
        session.Begin(engine);
        using (var renderer = new FrameRenderer(engine.Logger))
        {
            Loop(session, engine, renderer);
            session.End(engine);
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static void Loop(GameSession session, Engine.Engine engine, FrameRenderer renderer)
    {
        var limiter = new FrameLimiter(60);
        var dt = 1f / 60f;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsWindowMinimized())
            {
                engine.SetPaused(true);
                Raylib.WaitTime(0.05);
                Raylib.PollInputEvents();
                limiter.Reset();
                continue;
            }
            engine.SetPaused(false);

            engine.Step(dt);
            var last = session.IsDone(engine);
            Raylib.BeginDrawing();
            renderer.Draw(engine);
            if (last && session.Options.Screenshot is { } file) Screenshot.Save(file, engine.Logger);
            Raylib.EndDrawing();
            if (last) break;
            dt = limiter.WaitForNextFrame();
        }
    }
}
