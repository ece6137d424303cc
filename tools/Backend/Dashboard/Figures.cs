namespace Fendrel.Backend.Dashboard;

/// <summary>Which sessions the figures cover: days (inclusive, in days since 1970-01-01) and a game version ("" for all).</summary>
public sealed record Filter(int from, int to, string version);

/// <summary>The first and last day with sessions and every game version seen.</summary>
public sealed record FilterChoices(string? first_date, string? last_date, string[] versions, string[] samples);

/// <summary>One day: sessions, players seen, and ad revenue by format in total and per player.</summary>
public sealed record DayFigures(
    string date, long sessions, long players,
    double revenue_interstitial, double revenue_rewarded, double revenue_banner,
    double revenue_per_player_interstitial, double revenue_per_player_rewarded, double revenue_per_player_banner);

/// <summary>How many sessions reached each highest level.</summary>
public sealed record LevelCount(int level, long sessions);

/// <summary>The figures of one A/B sample, or of every session together.</summary>
public sealed record SampleFigures(
    string sample, long sessions, long players, Estimate day1_retention, double median_length_s,
    IReadOnlyDictionary<string, Estimate> per_session);

/// <summary>A sample set against the reference sample on one figure.</summary>
public sealed record Comparison(string figure, string sample, string against, Estimate difference, string verdict);

/// <summary>The A/B readout: the samples side by side, each compared with the reference on every figure, and the verdict.</summary>
public sealed record AbReadout(string reference, string judged_on, string verdict, string? better, SampleFigures[] samples, Comparison[] comparisons);
