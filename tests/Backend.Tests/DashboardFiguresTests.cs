/*
 * Checks the dashboard's JSON endpoints by computing each expected figure with LINQ from the
 * seeded sessions that were stored. The tests go from whole-store figures, through the A/B readout
 * and its date and version filters, to reads that overlap with posts, and end with an empty store.
 * The seeded list is shared by the class and only read, while each test starts its own backend.
 * Figures that need division are compared with a small tolerance, and counts exactly.
 */
using System.Globalization;
using System.Text.Json;
using Fendrel.Backend.Storage;

namespace Fendrel.Backend.Tests;

/// <summary>The dashboard's JSON figures against the same figures worked out here from the seeded sessions, on both engines.</summary>
public sealed class DashboardFiguresTests
{
    /// <summary>
    /// Expected values and stored rows both come from this list, so a test that changed it would
    /// disturb the others.
    /// </summary>
    private static readonly List<SeededSession> Seeded = SeededSessions.AbExperiment();

    /// <summary>
    /// Gives a day number the form used by the answers and by the from and to parameters; the
    /// invariant culture keeps it the same on every machine.
    /// </summary>
    private static string Date(int day) => BackendStore.DateOfDay(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task TheFiguresOfEverySessionMatchTheStoredRows(string engine)
    {
        // Stored latest first, as an import of an older file after newer posts would: a player's first day and
        // return are worked out whatever order the sessions come in.
        await using var backend = await RunningBackend.Start(engine, store => SeededSessions.StoreAll(store, Enumerable.Reverse(Seeded)));
        var lastDay = Seeded.Max(static s => s.Day);

        var summary = SeededSessions.Json(await backend.client.GetStringAsync("/api/summary"));
        var days = SeededSessions.Json(await backend.client.GetStringAsync("/api/days")).EnumerateArray().ToArray();
        var levels = SeededSessions.Json(await backend.client.GetStringAsync("/api/levels")).EnumerateArray().ToArray();

        Assert.Equal(Seeded.Count, summary.GetProperty("sessions").GetInt32());
        Assert.Equal(Seeded.Select(static s => s.device).Distinct().Count(), summary.GetProperty("players").GetInt32());
        Assert.Equal(SeededSessions.DayOneRetention(Seeded, lastDay), summary.GetProperty("day1_retention").GetProperty("mean").GetDouble(), 9);
        // The median is taken over whole seconds, so 59,999 ms counts as 59, while the mean length
        // below keeps the fraction.
        Assert.Equal(SeededSessions.Median(Seeded.Select(static s => Math.Floor(s.playtimeMs / 1000.0))), summary.GetProperty("median_length_s").GetDouble());
        var perSession = summary.GetProperty("per_session");
        // Pairs each JSON figure name with the way to get it from a seeded session; the four
        // custom counters are matched by their index.
        foreach (var (figure, value) in new (string, Func<SeededSession, double>)[]
        {
            ("length_s", static s => s.playtimeMs / 1000.0), ("level", static s => s.maxLevel), ("interstitials", static s => s.interstitials),
            ("rewardeds", static s => s.rewardeds), ("banners", static s => s.banners), ("revenue", static s => s.Revenue),
            ("buy_ally", static s => s.custom[0]), ("buy_enemy", static s => s.custom[1]), ("income", static s => s.custom[2]), ("merges", static s => s.custom[3]),
        })
        {
            var estimate = perSession.GetProperty(figure);
            Assert.True(Math.Abs(Seeded.Average(value) - estimate.GetProperty("mean").GetDouble()) < 1e-9, figure);
            // The bounds are strict, so an interval of zero width fails. Each figure must
            // therefore vary between the seeded sessions.
            Assert.True(estimate.GetProperty("low").GetDouble() < estimate.GetProperty("mean").GetDouble() && estimate.GetProperty("mean").GetDouble() < estimate.GetProperty("high").GetDouble(), figure);
        }

        // A day without sessions forms no group, so the answer may not list such a day either.
        var expectedDays = Seeded.GroupBy(static s => s.Day).OrderBy(static g => g.Key).ToArray();
        Assert.Equal(expectedDays.Select(static g => Date(g.Key)), days.Select(static d => d.GetProperty("date").GetString()));
        // Indexing both arrays together is sound because the dates were just found equal, in
        // number and order.
        for (var i = 0; i < days.Length; i++)
        {
            var players = expectedDays[i].Select(static s => s.device).Distinct().Count();
            Assert.Equal(expectedDays[i].Count(), days[i].GetProperty("sessions").GetInt32());
            Assert.Equal(players, days[i].GetProperty("players").GetInt32());
            // Revenue is divided by distinct devices, not by sessions: a player with three
            // sessions that day counts once.
            Assert.Equal(expectedDays[i].Sum(static s => s.interstitialRevenue) / players, days[i].GetProperty("revenue_per_player_interstitial").GetDouble(), 9);
            Assert.Equal(expectedDays[i].Sum(static s => s.bannerRevenue) / players, days[i].GetProperty("revenue_per_player_banner").GetDouble(), 9);
            Assert.Equal(0, days[i].GetProperty("revenue_per_player_rewarded").GetDouble());
        }
        // Each session counts once, under the highest level it reached, with levels in ascending
        // order.
        Assert.Equal(
            Seeded.GroupBy(static s => s.maxLevel).OrderBy(static g => g.Key).Select(static g => (g.Key, g.Count())),
            levels.Select(static l => (l.GetProperty("level").GetInt32(), l.GetProperty("sessions").GetInt32())));
    }

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task TheReadoutNamesTheSampleThatEarnsMoreAndFiltersNarrowEveryFigure(string engine)
    {
        await using var backend = await RunningBackend.Start(engine, store => SeededSessions.StoreAll(store, Seeded));
        var firstDay = Seeded.Min(static s => s.Day);

        var readout = SeededSessions.Json(await backend.client.GetStringAsync("/api/ab"));
        // Both ends of the date range are included, so this keeps two days of one version.
        var narrow = Seeded.Where(s => s.version == "1.1.0" && s.Day >= firstDay + 1 && s.Day <= firstDay + 2).ToArray();
        var filtered = SeededSessions.Json(await backend.client.GetStringAsync($"/api/ab?from={Date(firstDay + 1)}&to={Date(firstDay + 2)}&version=1.1.0"));

        Assert.Equal(SeededSessions.Control, readout.GetProperty("reference").GetString());
        Assert.Equal($"{SeededSessions.Shorter} is better", readout.GetProperty("verdict").GetString());
        Assert.Equal(SeededSessions.Shorter, readout.GetProperty("better").GetString());
        var samples = readout.GetProperty("samples").EnumerateArray().ToArray();
        // The reference sample has to come first.
        Assert.Equal([SeededSessions.Control, SeededSessions.Shorter], samples.Select(static s => s.GetProperty("sample").GetString()));
        foreach (var sample in samples)
        {
            var own = Seeded.Where(s => s.sample == sample.GetProperty("sample").GetString()).ToArray();
            Assert.Equal(own.Length, sample.GetProperty("sessions").GetInt32());
            Assert.Equal(own.Average(static s => s.Revenue), sample.GetProperty("per_session").GetProperty("revenue").GetProperty("mean").GetDouble(), 9);
        }
        var revenue = readout.GetProperty("comparisons").EnumerateArray().Single(static c => c.GetProperty("figure").GetString() == "revenue");
        // The low end above zero puts the whole interval on one side, in line with the verdict
        // that the other sample is better than the reference.
        Assert.True(revenue.GetProperty("difference").GetProperty("low").GetDouble() > 0);

        var oneDay = SeededSessions.Json(await backend.client.GetStringAsync($"/api/summary?from={Date(firstDay + 3)}&to={Date(firstDay + 3)}"));
        // Makes sure the seeds hold a player with sessions both before and after the chosen day.
        // Such a player may count only if there is also a session on that day, which the next
        // assertion checks.
        Assert.Contains(Seeded, s => s.Day < firstDay + 3 && Seeded.Any(later => later.device == s.device && later.Day > firstDay + 3));
        Assert.Equal(Seeded.Where(s => s.Day == firstDay + 3).Select(static s => s.device).Distinct().Count(), oneDay.GetProperty("players").GetInt32());

        Assert.Equal("not enough sessions yet", filtered.GetProperty("verdict").GetString());
        Assert.Equal(narrow.Length, filtered.GetProperty("samples").EnumerateArray().Sum(static s => s.GetProperty("sessions").GetInt32()));
        // Adding the samples' player counts equals the distinct total only while no device in the
        // range appears in two samples.
        Assert.Equal(narrow.Select(static s => s.device).Distinct().Count(), filtered.GetProperty("samples").EnumerateArray().Sum(static s => s.GetProperty("players").GetInt32()));
        // First days are taken from all sessions of the version, before the date range is applied,
        // so someone who started on firstDay does not pass as new a day later. Players who start
        // on the range's last day are left out, because their next day lies outside it. Counting
        // from firstDay, days {1, 2} are in and {0, 1} and {2, 3} are out.
        var cohort = Seeded.Where(static s => s.version == "1.1.0").GroupBy(static s => s.device).Select(static g => g.Select(static s => s.Day).ToHashSet())
            .Where(d => d.Min() >= firstDay + 1 && d.Min() < firstDay + 2).ToArray();
        Assert.Equal(cohort.Length, filtered.GetProperty("samples").EnumerateArray().Sum(static s => s.GetProperty("day1_retention").GetProperty("count").GetInt32()));
        // Mean times count gives back the number of players who returned, for example 0.25 * 8 =
        // 2; rounding removes the floating-point error before the samples are added.
        Assert.Equal(cohort.Count(d => d.Contains(d.Min() + 1)),
            filtered.GetProperty("samples").EnumerateArray().Sum(static s => (int)Math.Round(s.GetProperty("day1_retention").GetProperty("mean").GetDouble() * s.GetProperty("day1_retention").GetProperty("count").GetInt32())));
        Assert.All(filtered.GetProperty("comparisons").EnumerateArray(), static c => Assert.Equal("not enough sessions yet", c.GetProperty("verdict").GetString()));
    }

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task SessionsPostedWhileTheSumsAreBeingAddedAreCountedOnceEach(string engine)
    {
        // Every one of the 240 posts below must succeed, hence the rate limit option of 0.
        await using var backend = await RunningBackend.Start(engine, null, "--rate-limit", "0");
        // Twelve rounds of the same 20 seeds give 240 bodies. The totals below hold only if each
        // call of Body makes a session of its own, since a repeated session is stored once.
        var bodies = Enumerable.Range(0, 12).SelectMany(_ => Seeded.Take(20)).Select(static s => s.Body()).ToArray();
        var posting = true;

        // Keeps asking for day figures while posts arrive, so reads and writes overlap. An error
        // status throws here and surfaces when the task is awaited.
        var reading = Task.Run(async () =>
        {
            while (Volatile.Read(ref posting)) await backend.client.GetStringAsync("/api/days");
        });
        await Parallel.ForEachAsync(bodies, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (body, cancel) =>
            Assert.True((await backend.client.PostAsync("/v6/analytics/session", new StringContent(body, System.Text.Encoding.UTF8, "application/json"), cancel)).IsSuccessStatusCode));
        // Cleared only after the last post, then awaited, so that the final figures are read with
        // no other request running.
        Volatile.Write(ref posting, false);
        await reading;

        var summary = SeededSessions.Json(await backend.client.GetStringAsync("/api/summary"));
        var days = SeededSessions.Json(await backend.client.GetStringAsync("/api/days"));
        Assert.Equal(bodies.Length, summary.GetProperty("sessions").GetInt32());
        // A session lost between two reads would make this sum too low, and one added twice too
        // high.
        Assert.Equal(bodies.Length, days.EnumerateArray().Sum(static d => d.GetProperty("sessions").GetInt32()));
        // Each of the 20 seeds occurs 12 times, which leaves their average unchanged.
        Assert.Equal(Seeded.Take(20).Average(static s => s.Revenue), summary.GetProperty("per_session").GetProperty("revenue").GetProperty("mean").GetDouble(), 9);
    }

    [Fact]
    public async Task AnEmptyStoreAnswersEveryFigure()
    {
        await using var backend = await RunningBackend.Start();

        foreach (var path in (string[])["/api/filters", "/api/summary", "/api/days", "/api/levels", "/api/ab"])
        {
            var answer = await backend.client.GetAsync(path);
            Assert.True(answer.IsSuccessStatusCode, path);
            // Parsing is itself the check: it throws when the answer is not valid JSON.
            JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        }
        // An empty store has its own verdict, distinct from the one for too few sessions.
        Assert.Equal("no sessions yet", SeededSessions.Json(await backend.client.GetStringAsync("/api/ab")).GetProperty("verdict").GetString());
    }
}
