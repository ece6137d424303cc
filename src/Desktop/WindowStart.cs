using System.Numerics;
using Fendrel.Desktop.Audio;
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;

namespace Fendrel.Desktop;

/// <summary>
/// What the window's first frame needs besides the window, made on workers while the window opens: the session,
/// the engine with the game scene loaded, awakened and stepped through its first frame, and the fonts
/// rasterised. None of it draws or plays: the sound device waits for the main thread, which opens it after the
/// first frame. The first step sees the window as it is when it opens, before it has read any event: its
/// default size, the pointer in its corner, no button held.
/// </summary>
internal sealed class WindowStart
{
    private const float FirstStep = 1f / 60f;

    private readonly TaskCompletionSource<Engine.Engine> _engine = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<FontRasters> _fonts;
    private readonly Task _ready;

    private WindowStart(HostOptions options, DataFolder? dataFolder)
    {
        // Threads of their own: this thread goes on to open the window without waiting for the thread pool to start.
        _fonts = Task.Factory.StartNew(FontRasters.Load, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        _ready = Task.Factory.StartNew(() => Prepare(options, dataFolder), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public GameSession Session { get; private set; } = null!;
    public StopSignals Stops { get; private set; } = null!;
    public RaylibAudioOutput Audio { get; private set; } = null!;

    /// <summary>Starts the work; call before opening the window.</summary>
    public static WindowStart Begin(HostOptions options, DataFolder? dataFolder) => new(options, dataFolder);

    /// <summary>The engine, as soon as it is made (the scene may still be loading).</summary>
    public Engine.Engine WaitForEngine() => _engine.Task.GetAwaiter().GetResult();

    public FontRasters WaitForFonts() => _fonts.GetAwaiter().GetResult();

    /// <summary>Waits for the scene and the first step; rethrows what went wrong on the worker.</summary>
    public void WaitUntilReady() => _ready.GetAwaiter().GetResult();

    private void Prepare(HostOptions options, DataFolder? dataFolder)
    {
        try
        {
            // The scene names the game's component types: they are looked up while the engine starts (loading the
            // scene registers them again, which waits for this look-up).
            Task.Run(static () => ContentTypes.Register(typeof(Game).Assembly));
            Session = new GameSession(options, dataFolder);
            Stops = new StopSignals(Session);
            StartupJitProfile.Start(Session.DataDirectory);
            Audio = new RaylibAudioOutput();
            var engine = new Engine.Engine(Session.EngineOptions with { AudioOutput = Audio, UrlOpener = new SystemUrlOpener() });
            _engine.SetResult(engine);
            Session.Begin(engine);
            WindowInput.Apply(engine, new Vector2(options.Window?.width ?? WindowRunner.DefaultWidth, options.Window?.height ?? WindowRunner.DefaultHeight), Vector2.Zero, pressed: false);
            Session.BeforeStep(engine);
            engine.Step(FirstStep);
            // The first frame's pictures, read here rather than on the main thread as it draws.
            _ = engine.Pictures;
        }
        catch (Exception e)
        {
            _engine.TrySetException(e);
            throw;
        }
    }
}
