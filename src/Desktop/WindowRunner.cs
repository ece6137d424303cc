using Fendrel.Desktop.Rendering;
using Raylib_cs;

namespace Fendrel.Desktop;

/// <summary>Runs the game in a resizable portrait window at up to 60 frames per second.</summary>
public static class WindowRunner
{
    public const int DefaultWidth = 578;
    public const int DefaultHeight = 1244;

    public static int Run(HostOptions options, Engine.DataFolder? dataFolder)
    {
        // Opening the window is most of the start, so this thread goes straight to it and leaves the rest to
        // workers; it touches nothing of theirs until they are done.
        var start = WindowStart.Begin(options, dataFolder);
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

        var dataDirectory = start.Session.DataDirectory;
        Place(options.Window, WindowPlacement.Load(dataDirectory, engine.Logger));
        using (var renderer = new FrameRenderer(engine.Logger, start.WaitForFonts()))
        {
            renderer.Prepare();
            start.WaitUntilReady();
            Loop(start.Session, engine, renderer, audio);
            start.Session.End(engine);
        }
        if (!Raylib.IsWindowMinimized()) WindowPlacement.Save(dataDirectory, Current(), engine.Logger);
        Raylib.CloseWindow();
        return 0;
    }

    // Sizes and places the window before its first frame is drawn.
    private static void Place((int width, int height)? asked, ScreenRect? kept)
    {
        var count = Raylib.GetMonitorCount();
        if (count <= 0) return;
        var monitors = new ScreenRect[count];
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        var current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, count - 1);
        var placement = WindowPlacement.Choose(asked, kept, monitors, current);
        var now = Current();
        if ((now.Width, now.Height) != (placement.Width, placement.Height)) Raylib.SetWindowSize(placement.Width, placement.Height);
        if ((now.X, now.Y) != (placement.X, placement.Y)) Raylib.SetWindowPosition(placement.X, placement.Y);
    }

    private static ScreenRect Current()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        return true;
    }

    private static void Loop(GameSession session, Engine.Engine engine, FrameRenderer renderer, Audio.RaylibAudioOutput audio)
    {
        var limiter = new FrameLimiter(60);
        // A second in, then about every five seconds.
        var collections = new BackgroundCollections(60, 300);
        var dt = 1f / 60f;
        var first = true;
        var fastForwarded = session.Options.FastForward is null;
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
            else if (!fastForwarded)
            {
                // After the first frame, so the window shows the game while it plays ahead unseen.
                fastForwarded = true;
                audio.muted = true;
                var going = session.FastForward(engine, 1f / 60f, static () =>
                {
                    Raylib.PollInputEvents();
                    return !Raylib.WindowShouldClose();
                });
                audio.muted = false;
                if (!going) break;
                limiter.Reset();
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
            collections.FrameEnded();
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
