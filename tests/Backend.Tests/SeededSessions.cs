using System.Text.Json;
using System.Text.Json.Nodes;
using Fendrel.Backend.Storage;

namespace Fendrel.Backend.Tests;

/// <summary>One made-up session: what the test knows of it, and its body built from a post the game really sent.</summary>
public sealed record SeededSession(
    DateTimeOffset at, string device, string sample, string version, int playtimeMs, int maxLevel,
    int interstitials, int rewardeds, int banners, double interstitialRevenue, double bannerRevenue, int[] custom)
{
    public int Day => BackendStore.Day(at);
    public double Revenue => interstitialRevenue + bannerRevenue;

    /// <summary>The fixture's body with this session's figures in it, members in the order the game writes them.</summary>
    public string Body()
    {
        var root = JsonNode.Parse(SeededSessions.Fixture)!.AsObject();
        root["device_key"] = device;
        root["game_version"] = version;
        root["game_ab_testing"] = sample;
        var session = root["session"]!.AsObject();
        session["key"] = Guid.NewGuid().ToString("D");
        session["playtime"] = playtimeMs;
        var games = new JsonArray();
        for (var level = 1; level <= maxLevel; level++)
            games.Add(new JsonObject { ["level"] = level, ["score"] = 0, ["status"] = level < maxLevel ? "WIN" : "START", ["playtime"] = 1000 });
        session["games"] = games;
        var events = new JsonObject { ["banner_show"] = banners, ["interstitial_show"] = interstitials, ["rewarded_show"] = rewardeds };
        for (var i = 0; i < custom.Length; i++) events["custom_event_" + i] = custom[i];
        session["events"] = events;
        session["ads_interstitial"] = Ads(session["ads_interstitial"]![0]!, interstitials, interstitialRevenue);
        session["ads_banner"] = Ads(session["ads_banner"]![0]!, banners, bannerRevenue);
        return root.ToJsonString();
    }

    private static JsonArray Ads(JsonNode template, int count, double total)
    {
        var ads = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            var ad = template.DeepClone().AsObject();
            ad["revenue"] = total / count;
            ads.Add(ad);
        }
        return ads;
    }

    public async Task StoreIn(BackendStore store)
    {
        var body = Body();
        Assert.Null(SessionValidator.Check(body, out var facts));
        await store.AddSession(facts!, body, at);
    }
}

public static class SeededSessions
{
    public const string Control = "1-control", Shorter = "1-DecreaseSessionLength";

    /// <summary>A session post the game sent (a two-minute bot run), as it came.</summary>
    public static string Fixture { get; } = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "session.json"));

    public static readonly DateTimeOffset FirstDay = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Two samples of 30 players over five days, 43 sessions each: the shorter sample shows more interstitials and
    /// earns about twice as much a session; a third of the players come back the day after their first; two game versions.
    /// </summary>
    public static List<SeededSession> AbExperiment()
    {
        var random = new System.Random(7);
        var sessions = new List<SeededSession>();
        foreach (var (sample, adsPerSession) in new[] { (Control, 2), (Shorter, 4) })
            for (var player = 0; player < 30; player++)
            {
                var firstDay = player % 3;
                var returns = player % 2 == 0 && firstDay < 2;
                var days = returns ? new[] { firstDay, firstDay + 1 } : new[] { firstDay };
                if (player % 10 == 0) days = [.. days, firstDay + 2];
                foreach (var day in days)
                {
                    var interstitials = adsPerSession + random.Next(0, 2);
                    sessions.Add(new(
                        FirstDay.AddDays(day).AddMinutes(random.Next(0, 600)), $"{sample}-player-{player}", sample,
                        player % 4 == 0 ? "1.1.0" : "1.0.0",
                        random.Next(30_000, 400_000), 1 + random.Next(0, 6), interstitials, random.Next(0, 2), 2 + random.Next(0, 3),
                        interstitials * 0.0124, 0.0006 * (1 + random.Next(0, 3)), [random.Next(0, 9), random.Next(0, 4), random.Next(0, 3), random.Next(0, 2)]));
                }
            }
        return sessions;
    }

    public static async Task StoreAll(BackendStore store, IEnumerable<SeededSession> sessions)
    {
        foreach (var session in sessions) await session.StoreIn(store);
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(static v => v).ToArray();
        return sorted.Length == 0 ? 0 : (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>Share of the players first seen before the last day who came back on the day after their first.</summary>
    public static double DayOneRetention(IEnumerable<SeededSession> sessions, int lastDay)
    {
        var byPlayer = sessions.GroupBy(static s => s.device).Select(static g => g.Select(static s => s.Day).ToHashSet()).ToArray();
        var eligible = byPlayer.Where(d => d.Min() < lastDay).ToArray();
        return eligible.Length == 0 ? 0 : (double)eligible.Count(d => d.Contains(d.Min() + 1)) / eligible.Length;
    }

    public static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement;
}
