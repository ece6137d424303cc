using System.Runtime.CompilerServices;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>One run of the shipped game scene on a data folder: a headless host with the shipped content, the scene loaded.</summary>
public sealed class GameRun : IDisposable
{
    /// <param name="config">Changes to the shipped configuration (with this build's settings) before the hub reads it.</param>
    /// <param name="kit">How the stand-in SDKs behave, for instance a flaky ad network.</param>
    public GameRun(TempFolder data, int seed = 7, Action<FDConfig>? config = null, KitOptions? kit = null)
    {
        ContentTypes.Register(typeof(Game).Assembly);
        host = new HeadlessHost(new EngineOptions { ContentDirectory = ShippedContent(), DataDirectory = data.Path, Seed = seed, GameOptions = kit });
        // Online whatever the test machine's network, so the no-connection screen never covers the game.
        host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        AnsweredConsent.Store();
        var scene = Resources.LoadScene("Scenes/Game") ?? throw new InvalidOperationException("the game scene did not load");
        if (config is not null)
        {
            var edited = FDConfig.Create() ?? throw new InvalidOperationException("the configuration asset did not load");
            config(edited);
            scene.roots.Select(static r => r.GetComponent<FDManager>()).First(static h => h is not null)!.fdConfig = edited;
        }
        host.Engine.LoadScene(scene.name, scene.roots);
    }

    public readonly HeadlessHost host;

    public static Game game => Game.GAME!;
    public static MenuGame menuGame => game.menuGame;
    public static UnitSpawnManager spawner => game.map!.unitSpawnManager;
    public static DataManager data => Game.DATAMANAGER!;

    public static int gold
    {
        get => CurrencyManager.Instance!.GetCurrency(CurrencyManager.CurrencyType.Gold);
        set => CurrencyManager.Instance!.SetCurrency(CurrencyManager.CurrencyType.Gold, value);
    }

    public static string ShippedContent([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>The first frame, then the home screen's play button.</summary>
    public void Play()
    {
        host.Step();
        if (!host.PressButton("UI/Home/PlayButton")) throw new InvalidOperationException("the play button did not fire");
    }

    /// <summary>The menus shown, by their object names.</summary>
    public static string[] shownMenus =>
        [.. new AMenu[] { game.menuHome, game.menuGame, game.menuLose, game.menuWin }.Where(static m => m.sceneObject.activeSelf).Select(static m => m.name)];

    /// <summary>Log lines at error level.</summary>
    public IEnumerable<LogEntry> errors => host.LogEntries.Where(static e => e.level >= LogLevel.Error);

    public void Dispose() => host.Dispose();
}
