using System.Runtime.CompilerServices;
using Fendrel.Engine;

namespace Fendrel.Tests;

/// <summary>One run of the shipped game scene on a data folder: a headless host with the shipped content, the scene loaded.</summary>
public sealed class GameRun : IDisposable
{
    public GameRun(TempFolder data, int seed = 7, string? content = null)
    {
        ContentTypes.Register(typeof(Game).Assembly);
        host = new HeadlessHost(new EngineOptions { ContentDirectory = content ?? ShippedContent(), DataDirectory = data.Path, Seed = seed });
        var scene = Resources.LoadScene("Scenes/Game") ?? throw new InvalidOperationException("the game scene did not load");
        host.Engine.LoadScene(scene.name, scene.roots);
    }

    public readonly HeadlessHost host;

    public static Game game => Game.GAME!;
    public static int gold => CurrencyManager.Instance!.GetCurrency(CurrencyManager.CurrencyType.Gold);

    public static string ShippedContent([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>Log lines at error level or above.</summary>
    public IEnumerable<LogEntry> errors => host.LogEntries.Where(static e => e.level >= LogLevel.Error);

    public void Dispose() => host.Dispose();
}
