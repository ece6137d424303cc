using Fendrel.Desktop.Rendering;
using Raylib_cs;

namespace Fendrel.Desktop;

/// <summary>Runs the game in a resizable portrait window at up to 60 frames per second.</summary>
public static class WindowRunner
{
    public const int DefaultWidth = 578;
    public const int DefaultHeight = 1244;

    public static int Run(HostOptions options)
    {
        // Opening the window is most of the start, so this thread goes straight to it and leaves the rest to
        // workers; it touches nothing of theirs until they are done.
        var start = WindowStart.Begin(options);
        var opened = OpenWindow(GameSession.ProductName);
        var made = start.WaitForEngine();
        using var stops = start.Stops;
        using var audio = start.Audio;
        using var engine = made;
        if (!opened)
        {
            start.WaitUntilReady();
            Console.Error.WriteLine("fendrel: cannot open a window (is there a display?); --headless runs without one");
            return 1;
        }

        using (var renderer = new FrameRenderer(engine.Logger, start.WaitForFonts()))
        {
            renderer.Prepare();
            start.WaitUntilReady();
            Loop(start.Session, engine, renderer, audio);
            start.Session.End(engine);
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Opens the game's window: resizable, portrait; false when there is no display. No multisampling: under a
    /// software renderer 4x costs about as much as the rest of the frame together.
    /// </summary>
    internal static bool OpenWindow(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 320);
        return true;
    }

    private static void Loop(GameSession session, Engine.Engine engine, FrameRenderer renderer, Audio.RaylibAudioOutput audio)
    {
        var limiter = new FrameLimiter(60);
        var dt = 1f / 60f;
        var first = true;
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

            if (first)
            {
                // The first step ran on the worker; the frame is drawn at the window's own size, should that differ.
                WindowInput.ApplySize(engine, WindowInput.ScreenSize());
            }
            else
            {
                WindowInput.Apply(engine);
                session.BeforeStep(engine);
                engine.Step(dt);
            }
            audio.Update();
            var last = session.IsDone(engine);
            Raylib.BeginDrawing();
            renderer.Draw(engine);
            if (last && session.Options.Screenshot is { } file) Screenshot.Save(file, engine.Logger);
            Raylib.EndDrawing();
            session.FrameEnded();
            if (first)
            {
                FirstFrameLine.WriteIfAsked();
                // What the first frame started to play starts now.
                if (!audio.Open()) engine.Logger.Info("[Host] no audio device could be opened; the game runs silent");
            }
            first = false;
            if (last) break;
            dt = limiter.WaitForNextFrame();
        }
    }
}
