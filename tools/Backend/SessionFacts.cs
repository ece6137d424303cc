using System.Text.Json;

namespace Fendrel.Backend;

/// <summary>
/// The figures of one session post that the dashboard adds up, taken from the body once when it is stored,
/// so the figure queries never read the bodies.
/// </summary>
public sealed record SessionFacts(
    string SessionKey,
    string DeviceKey,
    string GameVersion,
    string AbSample,
    double LengthSeconds,
    int MaxLevel,
    int Interstitials,
    int Rewardeds,
    int Banners,
    double InterstitialRevenue,
    double RewardedRevenue,
    double BannerRevenue,
    int BuyAlly,
    int BuyEnemy,
    int Income,
    int Merges)
{
    /// <summary>The facts of a body that <see cref="SessionValidator"/> accepted.</summary>
    public static SessionFacts From(JsonElement root)
    {
        var session = root.GetProperty("session");
        var events = session.GetProperty("events");
        var maxLevel = 0;
        foreach (var game in session.GetProperty("games").EnumerateArray())
            if (game.ValueKind == JsonValueKind.Object && game.TryGetProperty("level", out var level) && level.TryGetInt32(out var n) && n > maxLevel)
                maxLevel = n;
        return new(
            session.GetProperty("key").GetString()!,
            Text(root, "device_key"),
            Text(root, "game_version"),
            Text(root, "game_ab_testing"),
            Number(session, "playtime") / 1000.0,
            maxLevel,
            Counter(events, "interstitial_show"),
            Counter(events, "rewarded_show"),
            Counter(events, "banner_show"),
            Revenue(session.GetProperty("ads_interstitial")),
            Revenue(session.GetProperty("ads_rewarded")),
            Revenue(session.GetProperty("ads_banner")),
            Counter(events, "custom_event_0"),
            Counter(events, "custom_event_1"),
            Counter(events, "custom_event_2"),
            Counter(events, "custom_event_3"));
    }

    /// <summary>The per-session figures the dashboard gives a mean of: name, and the expression over the sessions table's columns.</summary>
    public static readonly (string name, string column)[] Figures =
    [
        ("length_s", "length_s"),
        ("level", "max_level"),
        ("interstitials", "interstitials"),
        ("rewardeds", "rewardeds"),
        ("banners", "banners"),
        ("revenue", "rev_interstitial + rev_rewarded + rev_banner"),
        ("buy_ally", "buy_ally"),
        ("buy_enemy", "buy_enemy"),
        ("income", "income"),
        ("merges", "merges"),
    ];

    /// <summary>Whole seconds of play, the unit in which the median length is counted.</summary>
    public int LengthBucket => (int)Math.Floor(LengthSeconds);

    public double Revenue() => InterstitialRevenue + RewardedRevenue + BannerRevenue;

    private static string Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    private static double Number(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var n) && n > 0 ? n : 0;

    private static int Counter(JsonElement events, string name) =>
        events.TryGetProperty(name, out var value) && value.TryGetInt32(out var n) && n > 0 ? n : 0;

    private static double Revenue(JsonElement ads)
    {
        var sum = 0.0;
        foreach (var ad in ads.EnumerateArray())
            if (ad.ValueKind == JsonValueKind.Object && ad.TryGetProperty("revenue", out var revenue) && revenue.ValueKind == JsonValueKind.Number
                && revenue.TryGetDouble(out var r) && double.IsFinite(r) && r > 0)
                sum += r;
        return sum;
    }
}
