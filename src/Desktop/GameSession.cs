using Fendrel.Engine;

namespace Fendrel.Desktop;

/// <summary>What both hosts share: the engine's options, the start scene, the quit and the summary.</summary>
public sealed class GameSession
{
    public const string GameScene = "Scenes/Game";
    public const string DemoScene = "Scenes/Demo";

    private volatile bool _stopRequested;

    public GameSession(HostOptions options)
    {
        Options = options;
        ContentDirectory = ContentLocator.Find(options.ContentDirectory);
        DataDirectory = ResolveDataDirectory(options.DataDirectory);
        EngineOptions = new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = DataDirectory,
            ContentDirectory = ContentDirectory,
            LogToStderr = true,
            DeveloperBuild = options.Developer,
        };
    }

    public HostOptions Options { get; }
    public EngineOptions EngineOptions { get; }
    public string? ContentDirectory { get; }
    public string? DataDirectory { get; }

    /// <summary>Asks the loop to end at the next frame (Ctrl+C, SIGTERM).</summary>
    public void RequestStop() => _stopRequested = true;

    public void Begin(Engine.Engine engine)
    {
        if (DataDirectory is not null) engine.Logger.OpenFile(Path.Combine(DataDirectory, "logs"));
        if (ContentDirectory is null) engine.Logger.Warning("[Host] no content folder found; the scene stays empty");
        engine.Logger.Info($"[Host] data folder {DataDirectory ?? "(none)"}, content {ContentDirectory ?? "(none)"}");
    }

    /// <summary>True once the frame or game-time limit is reached, or a stop was asked for.</summary>
    public bool IsDone(Engine.Engine engine)
    {
        if (_stopRequested || engine.IsQuitting) return true;
        if (Options.Frames is { } frames) return engine.Clock.frameCount >= frames;
        if (Options.Seconds is { } seconds) return engine.Clock.time >= seconds - 1e-6;
        return false;
    }

    /// <summary>The quit notice, preferences written, then the summary line when asked for.</summary>
    public void End(Engine.Engine engine)
    {
        engine.Quit();
        if (Options.Summary) Console.Out.WriteLine(RunSummary.FromEngine(engine).ToJsonLine());
        Console.Out.Flush();
    }

    private static string? ResolveDataDirectory(string? requested)
    {
        var root = requested ?? Path.Combine(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"),
            "fendrel");
        try
        {
            Directory.CreateDirectory(root);
            return Path.GetFullPath(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Host] cannot use {root} as the data folder: {e.Message}");
            return null;
        }
    }
}
