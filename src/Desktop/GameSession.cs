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

    /// <summary>Crash tests set this to a number of milliseconds each preference write pauses halfway and before its rename.</summary>
    private const string SlowDiskVariable = "FENDREL_TEST_SLOW_DISK_MS";

    // A fast-forward lets the window answer its events every ten seconds of game time.
    private const int IdleEvery = 600;

    private static readonly string Version =
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    private readonly PlayButtonPress? _playPress;
    private readonly AutoPlayer? _autoPlayer;
    private readonly System.Diagnostics.Stopwatch _wallClock = System.Diagnostics.Stopwatch.StartNew();
    private readonly FramePacing _pacing = new();
    private volatile bool _stopRequested;
    private volatile bool _started;

    public GameSession(HostOptions options) : this(options, DataFolder.Resolve(options.DataDirectory)) { }

    /// <summary>A session keeping its files in <paramref name="dataFolder"/>; none plays without saving.</summary>
    public GameSession(HostOptions options, DataFolder? dataFolder)
    {
        Options = options;
        // The bot presses play itself.
        if (options.Autoplay) _autoPlayer = new AutoPlayer();
        else if (options.Play) _playPress = new PlayButtonPress();
        ContentDirectory = ContentLocator.Find(options.ContentDirectory);
        DataDirectory = dataFolder?.Root;
        EngineOptions = new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = DataDirectory,
            ContentDirectory = ContentDirectory,
            LogToStderr = true,
            DeveloperBuild = options.Developer,
            Application = new ApplicationSettings { ProductName = ProductName, Identifier = "com.fendrel.game", Version = Version },
            GameOptions = new KitOptions { Ads = options.Ads, Backend = options.Backend, Windowed = !options.Headless },
            SlowDiskPause = TimeSpan.FromMilliseconds(
                int.TryParse(Environment.GetEnvironmentVariable(SlowDiskVariable), out var ms) && ms > 0 ? ms : 0),
        };
    }

    public HostOptions Options { get; }
    public EngineOptions EngineOptions { get; }
    public string? ContentDirectory { get; }
    public string? DataDirectory { get; }

    /// <summary>Asks the loop to end at the next frame (Ctrl+C, SIGTERM).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>True once <see cref="Begin"/> is over: from then on the loop ends a run, before that nothing needs saving.</summary>
    public bool HasStarted => _started;

    /// <summary>Opens the log file and loads the game scene, or the demo scene while there is no game scene.</summary>
    public void Begin(Engine.Engine engine)
    {
        try
        {
            LoadScene(engine);
        }
        finally
        {
            _started = true;
        }
    }

    private void LoadScene(Engine.Engine engine)
    {
        if (DataDirectory is not null) engine.Logger.OpenFile(Path.Combine(DataDirectory, "logs"));
        engine.Logger.Info($"[Host] data folder {DataDirectory ?? "(none)"}, content {ContentDirectory ?? "(none)"}");
        if (ContentDirectory is null)
        {
            engine.Logger.Warning("[Host] no content folder found; the scene stays empty");
            return;
        }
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

    /// <summary>
    /// Plays on at fixed steps of <paramref name="step"/> until <see cref="HostOptions.FastForward"/> seconds of game
    /// time have passed or the run is done, calling <paramref name="idle"/> now and then (the window keeps
    /// answering its events); false when <paramref name="idle"/> asked to stop. The steps are no frames of the summary.
    /// </summary>
    public bool FastForward(Engine.Engine engine, float step, Func<bool> idle)
    {
        if (Options.FastForward is not { } until) return true;
        engine.Logger.Info($"[Host] fast-forwarding to {until:0.#} s of game time");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var going = true;
        for (var n = 1; going && engine.Clock.time < until - 1e-6 && !IsDone(engine); n++)
        {
            BeforeStep(engine);
            engine.Step(step);
            if (n % IdleEvery == 0) going = idle();
        }
        engine.Logger.Info($"[Host] fast-forwarded to {engine.Clock.time:0.#} s of game time in {clock.Elapsed.TotalSeconds:0.#} s");
        _pacing.Resume();
        return going;
    }

    /// <summary>True once the frame or game-time limit is reached, the chest is open when that was asked for, or a stop was asked for.</summary>
    public bool IsDone(Engine.Engine engine)
    {
        if (_stopRequested || engine.IsQuitting) return true;
        if (Options.UntilChest && ChestIsOpen) return true;
        if (Options.Frames is { } frames) return engine.Clock.frameCount >= frames;
        if (Options.Seconds is { } seconds) return engine.Clock.time >= seconds - 1e-6;
        return false;
    }

    private static bool ChestIsOpen =>
        FDBehaviour.GAME.IsAlive() && FDBehaviour.GAME!.menuGame.goldChestUI is { } chest && chest.IsAlive() && chest.isPanelOpen;

    /// <summary>The game's state read, the quit notice, preferences written, then the summary line when asked for.</summary>
    public void End(Engine.Engine engine)
    {
        var game = GameSnapshot.Capture();
        if (Options.UntilChest)
        {
            if (ChestIsOpen) engine.Logger.Info($"[Host] the gold chest is open at level {game.level}");
            else engine.Logger.Warning("[Host] the run ended before the gold chest opened");
        }
        // The quit notice ends the session, which posts it; the quit waits for the post, so the count comes after.
        engine.Quit();
        if (Options.Summary) Console.Out.WriteLine(RunSummary.From(engine, game, _wallClock.Elapsed.TotalSeconds, _pacing).ToJsonLine());
        Console.Out.Flush();
    }
}
