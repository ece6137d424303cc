using System.Text.Json;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// The shipped game scene played by the bot on a data folder, one frame at a time as a host would drive it,
/// with checks that must hold on every frame of the run.
/// </summary>
public sealed class BotJourney : IDisposable
{
    private readonly AutoPlayer _bot;

    /// <param name="bot">A bot with its own habits; a plain one by default.</param>
    /// <param name="consentAnswered">False for a first launch, where the bot meets the consent dialog.</param>
    public BotJourney(TempFolder data, int seed, KitOptions? kit = null, AutoPlayer? bot = null, bool consentAnswered = true)
    {
        _bot = bot ?? new AutoPlayer();
        ContentTypes.Register(typeof(Game).Assembly);
        host = new HeadlessHost(new EngineOptions { ContentDirectory = GameRun.ShippedContent(), DataDirectory = data.Path, Seed = seed, GameOptions = kit });
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        if (consentAnswered) AnsweredConsent.Store();
        var scene = Resources.LoadScene("Scenes/Game") ?? throw new InvalidOperationException("the game scene did not load");
        host.Engine.LoadScene(scene.name, scene.roots);
        this.data = data;
    }

    public readonly HeadlessHost host;
    public readonly TempFolder data;

    public AutoPlayer bot => _bot;

    /// <summary>Called after every frame the bot played.</summary>
    public event Action? AfterFrame;

    /// <summary>The lowest gold seen after any frame.</summary>
    public int lowestGold { get; private set; } = int.MaxValue;

    /// <summary>Lets the bot play until <paramref name="done"/> holds or <paramref name="maxGameSeconds"/> of game time pass; true when it held.</summary>
    public bool PlayUntil(Func<bool> done, float maxGameSeconds, float maxRealSeconds = 3600f)
    {
        var engine = host.Engine;
        var clock = engine.Clock;
        var gameEnd = clock.time + maxGameSeconds;
        var realEnd = clock.unscaledTime + maxRealSeconds;
        while (clock.time < gameEnd && clock.unscaledTime < realEnd)
        {
            if (done()) return true;
            _bot.BeforeStep(engine);
            host.Step();
            if (CurrencyManager.Instance.IsAlive()) lowestGold = Math.Min(lowestGold, GameRun.gold);
            AfterFrame?.Invoke();
        }
        return done();
    }

    /// <summary>The quit notice and the last write of the preferences, as at the end of a session.</summary>
    public void Quit() => host.Engine.Quit();

    /// <summary>The whole numbers kept in the data folder's preferences file.</summary>
    public Dictionary<string, int> StoredInts()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data.Path, "prefs.json")));
        var ints = new Dictionary<string, int>();
        foreach (var entry in prefs.RootElement.EnumerateObject())
            if (entry.Value.TryGetProperty("int", out var value)) ints[entry.Name] = value.GetInt32();
        return ints;
    }

    public IEnumerable<LogEntry> errors => host.LogEntries.Where(static e => e.level >= LogLevel.Error);

    public void Dispose() => host.Dispose();
}
