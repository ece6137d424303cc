/*
 * Carries the parsed command line to the session and runners; init-only, so a run's settings stay
 * put.
 */
using Fendrel.PlayKit;

namespace Fendrel.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    /// <summary>
    /// Wins over Seconds when both are set, since GameSession.IsDone tests it first and returns.
    /// </summary>
    public int? Frames { get; init; }
    public bool Summary { get; init; }
    public bool Play { get; init; }
    /// <summary>
    /// Wins over Play: the session then creates only the bot.
    /// </summary>
    public bool Autoplay { get; init; }
    public string? Screenshot { get; init; }
    public bool UntilChest { get; init; }
    public double? FastForward { get; init; }
    public string? DataDirectory { get; init; }
    public string? ContentDirectory { get; init; }
    public int? Seed { get; init; }
    public bool Developer { get; init; }
    public AdsMode Ads { get; init; } = AdsMode.Normal;
    public Uri? Backend { get; init; }
    public (int width, int height)? Window { get; init; }
    public bool Help { get; init; }
}
