using System.Diagnostics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// The shipped game scene on a fresh data folder, its kit requests pointed at a backend when given one, with the
/// configuration edited before the first frame, by a player who answered the consent dialog before unless told
/// otherwise. Links the game opens are recorded.
/// </summary>
public sealed class KitRun : IDisposable
{
    public KitRun(TempFolder data, string? backend = null, Action<FDConfig>? config = null, bool developerBuild = false, AdsMode ads = AdsMode.Normal,
        bool analyticsDebug = false, bool consentAnswered = true)
    {
        ContentTypes.Register(typeof(Game).Assembly);
        host = new HeadlessHost(new EngineOptions
        {
            ContentDirectory = GameRun.ShippedContent(),
            DataDirectory = data.Path,
            Seed = 7,
            DeveloperBuild = developerBuild,
            UrlOpener = opened,
            Application = new ApplicationSettings { Version = "1.2.3", Identifier = "com.fendrel.test" },
            GameOptions = new KitOptions { Ads = ads, Backend = backend is null ? null : new Uri(backend), AnalyticsDebug = analyticsDebug },
        });
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        if (consentAnswered) AnsweredConsent.Store();
        var scene = Resources.LoadScene("Scenes/Game") ?? throw new InvalidOperationException("the game scene did not load");
        host.Engine.LoadScene(scene.name, scene.roots);
        config?.Invoke(hub.fdConfig);
    }

    public readonly HeadlessHost host;
    public readonly RecordingUrlOpener opened = new();

    public static FDManager hub => FDManager.instance!;
    public static AnalyticsManager analytics => hub.analyticsManager!;
    public static RequestManager requests => hub.requestManager!;

    public IEnumerable<LogEntry> warnings => host.LogEntries.Where(static e => e.level >= LogLevel.Warning);

    private static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(2);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds or real time runs out; between frames it waits a little
    /// for the transfers in flight, so they get real time to finish.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float maxRealSeconds = 5f)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxRealSeconds)
        {
            if (condition()) return true;
            host.Step();
            host.Engine.WebRequests.WaitForInFlight(FrameWait);
        }
        return condition();
    }

    public void Dispose() => host.Dispose();
}
