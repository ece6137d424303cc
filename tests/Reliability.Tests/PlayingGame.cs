using System.Diagnostics;
using System.Runtime.CompilerServices;
using Fendrel.Engine;

namespace Fendrel.Reliability.Tests;

/// <summary>The shipped game scene on a fresh data folder in a headless host, past the home screen.</summary>
public sealed class PlayingGame : IDisposable
{
    private readonly string _data;

    /// <summary>A game on <paramref name="content"/> (else the shipped content) and <paramref name="data"/> (else a fresh folder, which it then owns).</summary>
    public PlayingGame(int seed = 7, string? content = null, string? data = null, bool play = true, Uri? backend = null, bool developer = false)
    {
        _data = data ?? Directory.CreateTempSubdirectory("fendrel-rel-").FullName;
        ContentTypes.Register(typeof(Game).Assembly);
        host = new HeadlessHost(new EngineOptions
        {
            ContentDirectory = content ?? ShippedContent(), DataDirectory = _data, Seed = seed, DeveloperBuild = developer,
            UrlOpener = urlOpener, GameOptions = new Fendrel.PlayKit.KitOptions { Backend = backend },
        });
        if (developer) host.Engine.Logger.MinimumLevel = LogLevel.Debug;
        // Online whatever the test machine's network, so the no-connection screen never covers the game.
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        var scene = Resources.LoadScene("Scenes/Game") ?? throw new InvalidOperationException("the game scene did not load");
        // A player who answered the consent dialog on an earlier launch.
        Prefs.SetInt(Fendrel.PlayKit.FDDataManager.GDPR_ANALYTICS + "1", 1);
        Prefs.SetInt(Fendrel.PlayKit.FDDataManager.GDPR_ADS + "1", 1);
        host.Engine.LoadScene(scene.name, scene.roots);
        host.Step();
        if (play && !host.PressButton("UI/Home/PlayButton")) throw new InvalidOperationException("the play button did not fire");
    }

    public readonly HeadlessHost host;
    public readonly RecordingUrlOpener urlOpener = new();
    public string dataFolder => _data;

    public static string ShippedContent() => ContentBesideTheTests();

    private static string ContentBesideTheTests([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    /// <summary>The warnings and errors of a clean start, which a damaged file must not add to except for its own line.</summary>
    public static IReadOnlyList<string> CleanStartComplaints => CleanStart.Value;

    private static readonly Lazy<IReadOnlyList<string>> CleanStart = new(() =>
    {
        using var game = new PlayingGame();
        game.host.RunFor(2f);
        return [.. game.lines(LogLevel.Warning).Select(static e => e.message)];
    });

    /// <summary>Warnings and errors beyond those of a clean start.</summary>
    public List<LogEntry> complaints => [.. lines(LogLevel.Warning).Where(static e => !CleanStartComplaints.Contains(e.message))];

    public static Game game => Game.GAME!;

    /// <summary>
    /// Steps frames paced like the window's 60 per second until <paramref name="done"/> holds or
    /// <paramref name="maxSeconds"/> of real time pass; the longest step in milliseconds.
    /// </summary>
    public double StepPacedUntil(Func<bool> done, double maxSeconds)
    {
        var longest = 0.0;
        var total = Stopwatch.StartNew();
        var frame = new Stopwatch();
        while (!done() && total.Elapsed.TotalSeconds < maxSeconds)
        {
            frame.Restart();
            host.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            var rest = 16 - (int)frame.ElapsedMilliseconds;
            if (rest > 0) Thread.Sleep(rest);
        }
        return longest;
    }

    public IEnumerable<LogEntry> lines(LogLevel atLeast) => host.LogEntries.Where(e => e.level >= atLeast);

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
