using System.Reflection;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Desktop;

/// <summary>What both hosts share: the engine's options, the start scene, the quit and the summary.</summary>
public sealed class GameSession
{
    public const string GameScene = "Scenes/Game";
    public const string DemoScene = "Scenes/Demo";
    public const string ProductName = "Fendrel";

    private static readonly string Version =
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    private readonly PlayButtonPress? _playPress;
    private readonly AutoPlayer? _autoPlayer;
    private readonly System.Diagnostics.Stopwatch _wallClock = System.Diagnostics.Stopwatch.StartNew();
    private readonly FramePacing _pacing = new();
    private volatile bool _stopRequested;

    public GameSession(HostOptions options)
    {
        Options = options;
        // The bot presses play itself.
        if (options.Autoplay) _autoPlayer = new AutoPlayer();
        else if (options.Play) _playPress = new PlayButtonPress();
        ContentDirectory = ContentLocator.Find(options.ContentDirectory);
        DataDirectory = DataFolder.Resolve(options.DataDirectory)?.Root;
        EngineOptions = new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = DataDirectory,
            ContentDirectory = ContentDirectory,
            LogToStderr = true,
            DeveloperBuild = options.Developer,
            Application = new ApplicationSettings { ProductName = ProductName, Identifier = "com.fendrel.game", Version = Version },
        };
    }

    public HostOptions Options { get; }
    public EngineOptions EngineOptions { get; }
    public string? ContentDirectory { get; }
    public string? DataDirectory { get; }

    /// <summary>Asks the loop to end at the next frame (Ctrl+C, SIGTERM).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Opens the log file and loads the game scene, or the demo scene while there is no game scene.</summary>
    public void Begin(Engine.Engine engine)
    {
        if (DataDirectory is not null) engine.Logger.OpenFile(Path.Combine(DataDirectory, "logs"));
        engine.Logger.Info($"[Host] data folder {DataDirectory ?? "(none)"}, content {ContentDirectory ?? "(none)"}");
        if (ContentDirectory is null)
        {
            engine.Logger.Warning("[Host] no content folder found; the scene stays empty");
            return;
        }
        KitOptions.Current = new KitOptions { Ads = Options.Ads, Backend = Options.Backend, Windowed = !Options.Headless };
        // Scenes name the game's component types.
        ContentTypes.Register(typeof(Game).Assembly);
        var scene = ContentHas(GameScene) ? engine.Resources.LoadScene(GameScene) : engine.Resources.LoadScene(DemoScene);
        if (scene is null)
        {
            engine.Logger.Error($"[Host] neither {GameScene} nor {DemoScene} could be loaded from {ContentDirectory}");
            return;
        }
        engine.LoadScene(scene.name, scene.roots);
    }

    private bool ContentHas(string path) => File.Exists(Path.Combine(ContentDirectory!, path + ".json"));

    /// <summary>The session's own input for the coming frame (the --play tap or the bot), after the host's.</summary>
    public void BeforeStep(Engine.Engine engine)
    {
        _playPress?.BeforeStep(engine);
        _autoPlayer?.BeforeStep(engine);
    }

    /// <summary>Notes the end of a frame, stepped and (in a window) drawn, for the summary's frame lengths.</summary>
    public void FrameEnded() => _pacing.FrameEnded();

    /// <summary>True once the frame or game-time limit is reached, or a stop was asked for.</summary>
    public bool IsDone(Engine.Engine engine)
    {
        if (_stopRequested || engine.IsQuitting) return true;
        if (Options.Frames is { } frames) return engine.Clock.frameCount >= frames;
        if (Options.Seconds is { } seconds) return engine.Clock.time >= seconds - 1e-6;
        return false;
    }

    /// <summary>The game's state read, the quit notice, preferences written, then the summary line when asked for.</summary>
    public void End(Engine.Engine engine)
    {
        var game = GameSnapshot.Capture();
        // The quit posts the last session and waits for it; the count is read once that is over.
        var analytics = FDManager.instance?.analyticsManager;
        engine.Quit();
        if (Options.Summary)
            Console.Out.WriteLine(RunSummary.From(engine, game, _wallClock.Elapsed.TotalSeconds, _pacing, analytics?.CountSessionsPosted()).ToJsonLine());
        Console.Out.Flush();
    }
}
