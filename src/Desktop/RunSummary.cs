using System.Text.Json;

namespace Fendrel.Desktop;

/// <summary>The one JSON line printed at exit with --summary.</summary>
public sealed record RunSummary
{
    public int? level { get; init; }
    public int? gold { get; init; }
    public int? gems { get; init; }
    public string? state { get; init; }
    public int? allies { get; init; }
    public int? enemies { get; init; }
    public int frames { get; init; }
    public double gameSeconds { get; init; }
    public double realSeconds { get; init; }
    public int errors { get; init; }
    public int warnings { get; init; }
    public int? interstitials { get; init; }
    public int? rewardeds { get; init; }
    public int? sessionsPosted { get; init; }

    /// <summary>
    /// The engine's own figures, the wall-clock length of the run, what the game reached and how many session
    /// posts the backend acknowledged by now; keys the scene does not hold stay empty.
    /// </summary>
    public static RunSummary From(Engine.Engine engine, GameSnapshot game, double wallSeconds) => new()
    {
        level = game.level,
        gold = game.gold,
        gems = game.gems,
        state = game.state,
        allies = game.allies,
        enemies = game.enemies,
        interstitials = game.interstitials,
        rewardeds = game.rewardeds,
        sessionsPosted = game.sessionPosts?.CountAcknowledged(),
        frames = engine.Clock.frameCount,
        gameSeconds = Math.Round(engine.Clock.time, 3),
        realSeconds = Math.Round(wallSeconds, 3),
        errors = engine.Logger.ErrorCount,
        warnings = engine.Logger.WarningCount,
    };

    public string ToJsonLine() => JsonSerializer.Serialize(this);
}
