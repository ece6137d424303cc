using System.Text.Json;
using System.Text.Json.Serialization;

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
    public double? frameMsP50 { get; init; }
    public double? frameMsP99 { get; init; }
    public double? frameMsMax { get; init; }

    /// <summary>
    /// The engine's own figures, the wall-clock length of the run, what the game reached, how many session
    /// posts the backend acknowledged by now and the median, 99th percentile and longest of the frames after the
    /// first second; keys the scene does not hold, and frame figures of a run shorter than that, stay empty.
    /// </summary>
    public static RunSummary From(Engine.Engine engine, GameSnapshot game, double wallSeconds, FramePacing pacing) => new()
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
        frameMsP50 = pacing.Percentile(0.5),
        frameMsP99 = pacing.Percentile(0.99),
        frameMsMax = pacing.Longest,
    };

    public string ToJsonLine() => JsonSerializer.Serialize(this, RunSummaryJson.Default.RunSummary);
}

/// <summary>The summary's serializer code, compiled with the program.</summary>
[JsonSerializable(typeof(RunSummary))]
internal sealed partial class RunSummaryJson : JsonSerializerContext;
