using Fendrel.Desktop.Audio;
using Fendrel.Desktop.Rendering;
using Raylib_cs;

namespace Fendrel.Desktop;

/// <summary>Runs the game in a resizable portrait window at up to 60 frames per second.</summary>
public static class WindowRunner
{
    public const int DefaultWidth = 578;
    public const int DefaultHeight = 1244;

    public static int Run(GameSession session)
    {
        StartupJitProfile.Start(session.DataDirectory);
        // Looking up the fonts starts two small programs: that too runs while the window opens.
        var fontFiles = Task.Run(FontSet.FindFiles);
        using var audio = RaylibAudioOutput.TryOpen();
        // The engine starts and the scene loads while the window opens and the renderer uploads its fonts and
        // meshes: loading draws and plays nothing, and this thread leaves the engine alone until it is done.
        var starting = Task.Run(() => new Engine.Engine(session.EngineOptions with { AudioOutput = audio, UrlOpener = new Engine.SystemUrlOpener() }));
        var loading = starting.ContinueWith(started => session.Begin(started.Result), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        var opened = OpenWindow(GameSession.ProductName);
        using var engine = starting.GetAwaiter().GetResult();
        if (!opened)
        {
            loading.GetAwaiter().GetResult();
            Console.Error.WriteLine("fendrel: cannot open a window (is there a display?); --headless runs without one");
            return 1;
        }

        using (var renderer = new FrameRenderer(engine.Logger, fontFiles.GetAwaiter().GetResult()))
        {
            loading.GetAwaiter().GetResult();
            if (audio is null) engine.Logger.Info("[Host] no audio device could be opened; the game runs silent");
            Loop(session, engine, renderer, audio);
            session.End(engine);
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

    private static void Loop(GameSession session, Engine.Engine engine, FrameRenderer renderer, RaylibAudioOutput? audio)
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

            WindowInput.Apply(engine);
            session.BeforeStep(engine);
            engine.Step(dt);
            audio?.Update();
            var last = session.IsDone(engine);
            Raylib.BeginDrawing();
            renderer.Draw(engine);
            if (last && session.Options.Screenshot is { } file) Screenshot.Save(file, engine.Logger);
            Raylib.EndDrawing();
            if (first) FirstFrameLine.WriteIfAsked();
            first = false;
            if (last) break;
            dt = limiter.WaitForNextFrame();
        }
    }
}
