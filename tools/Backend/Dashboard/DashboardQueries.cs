/*
 * Turns stored sums into the dashboard's figures: choices for the filter, days, levels, an overall
 * summary and an A/B readout. The public queries call AddPendingFigures before they read, so that
 * sessions not yet summed are counted; Resolve does so only when it has to look up a missing end
 * of the range. Summary and Readout both start from Parts, which collects one SampleSums per
 * sample: Summary merges them into one, while Readout compares them pairwise and lets Headline
 * name a winner. The statistics themselves come from Estimate.
 */
using System.Data.Common;
using System.Globalization;
using Fendrel.Backend.Storage;

namespace Fendrel.Backend.Dashboard;

/// <summary>
/// The figures the dashboard shows, read from the sums kept by day, version and sample (brought up to date first)
/// and from the players table; grouped by A/B sample so that the whole and the readout come from the same sums.
/// </summary>
public sealed class DashboardQueries(BackendStore store)
{
    /// <summary>A sample with fewer sessions than this gets no verdict.</summary>
    public const int MinSessions = 30;

    /// <summary>The figure the headline verdict is judged on.</summary>
    public const string JudgedOn = "revenue";

    /// <summary>The per-session figures in the order the sums are kept, and whether more is better (null: neither).</summary>
    public static readonly (string name, bool? moreIsBetter)[] PerSession =
        [.. SessionFacts.Figures.Select(static f => (f.name, f.name switch
        {
            "length_s" or "level" or "revenue" => (bool?)true,
            _ => null,
        }))];

    /// <summary>
    /// Shared by the queries on daily_figures, length_counts and level_counts, so each of these
    /// needs the columns day and game_version. Both ends of the range are included, and a filter
    /// without a version matches all of them.
    /// </summary>
    private const string Where = "day >= @from AND day <= @to AND (@version = '' OR game_version = @version)";

    /// <summary>
    /// Column 0 is the sample, 1 the sessions, and figure m has its sum at 2 + 2m and its squares
    /// at 3 + 2m, as Parts reads them. Static fields are set in textual order, so this must stay
    /// below PerSession.
    /// </summary>
    private static readonly string SumsSql =
        "SELECT ab_sample, SUM(sessions)" + string.Concat(PerSession.Select(static m => $", SUM({m.name}_sum), SUM({m.name}_sq)")) +
        $" FROM daily_figures WHERE {Where} GROUP BY ab_sample";

    /// <summary>
    /// On an empty table MIN and MAX still return one row, holding nulls; readers therefore test
    /// the column as well as the row.
    /// </summary>
    private const string DayRange = "SELECT MIN(day), MAX(day) FROM daily_figures";

    /// <summary>
    /// First and last day stay null when there are no figures yet. The range reader is closed
    /// before the two lists are read on the same connection.
    /// </summary>
    public async Task<FilterChoices> Choices(CancellationToken cancel = default)
    {
        await store.AddPendingFigures(cancel);
        await using var db = await store.database.OpenAsync(cancel);
        var (first, last) = (default(string), default(string));
        await using (var range = BackendStore.Command(db, null, DayRange))
        await using (var rows = await range.ExecuteReaderAsync(cancel))
            if (await rows.ReadAsync(cancel) && !rows.IsDBNull(0))
                (first, last) = (Date(Convert.ToInt32(rows.GetValue(0), CultureInfo.InvariantCulture)), Date(Convert.ToInt32(rows.GetValue(1), CultureInfo.InvariantCulture)));
        return new(first, last, await Strings(db, "SELECT DISTINCT game_version FROM daily_figures ORDER BY game_version", cancel),
            await Strings(db, "SELECT DISTINCT ab_sample FROM daily_figures ORDER BY ab_sample", cancel));
    }

    /// <summary>The filter a request's from, to (yyyy-MM-dd) and version give, the missing ends being the first and last day with sessions.</summary>
    public async Task<Filter> Resolve(string? from, string? to, string? version, CancellationToken cancel = default)
    {
        int? first = null, last = null;
        // The database is asked only if an end is missing; with both given, the filter is made
        // without a query.
        if (from is null || to is null)
        {
            await store.AddPendingFigures(cancel);
            await using var db = await store.database.OpenAsync(cancel);
            await using var range = BackendStore.Command(db, null, DayRange);
            await using var rows = await range.ExecuteReaderAsync(cancel);
            if (await rows.ReadAsync(cancel) && !rows.IsDBNull(0))
                (first, last) = (Convert.ToInt32(rows.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt32(rows.GetValue(1), CultureInfo.InvariantCulture));
        }
        var today = BackendStore.Day(DateTimeOffset.UtcNow);
        // Each end falls back on its own: the given day, then the stored first or last day, then
        // today when nothing is stored. The ends are not swapped, so a from after to simply
        // matches no rows.
        return new(ParseDay(from) ?? first ?? today, ParseDay(to) ?? last ?? today, version ?? "");
    }

    /// <summary>
    /// One entry per day that has figures, in date order; days without any are left out, not filled
    /// with zeros.
    /// </summary>
    public async Task<DayFigures[]> Days(Filter filter, CancellationToken cancel = default)
    {
        await store.AddPendingFigures(cancel);
        await using var db = await store.database.OpenAsync(cancel);
        var days = new List<DayFigures>();
        await using var select = Command(db, $"SELECT day, SUM(sessions), SUM(players), SUM(rev_interstitial), SUM(rev_rewarded), SUM(rev_banner) FROM daily_figures WHERE {Where} GROUP BY day ORDER BY day", filter);
        await using var rows = await select.ExecuteReaderAsync(cancel);
        while (await rows.ReadAsync(cancel))
        {
            var seen = Long(rows, 2);
            var (inter, rewarded, banner) = (Double(rows, 3), Double(rows, 4), Double(rows, 5));
            // Each kind of revenue is given both as a total and divided by the day's players: 6.0
            // from 4 players gives 1.5.
            days.Add(new(Date(Int(rows, 0)), Long(rows, 1), seen, inter, rewarded, banner, PerPlayer(inter, seen), PerPlayer(rewarded, seen), PerPlayer(banner, seen)));
        }
        return [.. days];
    }

    /// <summary>
    /// Session counts by level, lowest level first; a level nobody has a count for gets no entry.
    /// </summary>
    public async Task<LevelCount[]> Levels(Filter filter, CancellationToken cancel = default)
    {
        await store.AddPendingFigures(cancel);
        await using var db = await store.database.OpenAsync(cancel);
        await using var select = Command(db, $"SELECT level, SUM(sessions) FROM level_counts WHERE {Where} GROUP BY level ORDER BY level", filter);
        await using var rows = await select.ExecuteReaderAsync(cancel);
        var levels = new List<LevelCount>();
        while (await rows.ReadAsync(cancel)) levels.Add(new(Int(rows, 0), Long(rows, 1)));
        return [.. levels];
    }

    /// <summary>Every session of the filter taken together.</summary>
    public async Task<SampleFigures> Summary(Filter filter, CancellationToken cancel = default)
    {
        var parts = await Parts(filter, cancel);
        // Starts from zero, so a filter that matches nothing gives zero counts and a median of 0.
        var all = new SampleSums("all", PerSession.Length);
        foreach (var part in parts.Values) all.Add(part);
        return all.Figures();
    }

    /// <summary>The samples side by side, each compared with the reference sample, and the headline verdict.</summary>
    public async Task<AbReadout> Readout(Filter filter, CancellationToken cancel = default)
    {
        // A sample whose name ends in "-control" sorts first and becomes the reference; with none,
        // it is the first name in ordinal order. Sorting also keeps the output order stable, which
        // the dictionary does not promise.
        var parts = (await Parts(filter, cancel)).Values
            .OrderBy(static s => s.sample.EndsWith("-control", StringComparison.Ordinal) ? 0 : 1).ThenBy(static s => s.sample, StringComparer.Ordinal)
            .ToArray();
        if (parts.Length == 0) return new("", JudgedOn, "no sessions yet", null, [], []);
        var reference = parts[0];
        var comparisons = new List<Comparison>();
        foreach (var other in parts.Skip(1))
        {
            for (var m = 0; m < PerSession.Length; m++)
            {
                var (name, moreIsBetter) = PerSession[m];
                // The reference goes in first and the other sample second; Verdict reads a
                // positive difference as more in the other sample.
                var difference = Estimate.Difference(reference.Mean(m), other.Mean(m), reference.Variance(m), other.Variance(m));
                comparisons.Add(new(name, other.sample, reference.sample, difference, Verdict(reference, other, difference, moreIsBetter)));
            }
            var retention = RetentionDifference(reference.Retention(), other.Retention());
            // Retention rests on fewer people than the session figures, so it has its own minimum
            // of players; Verdict then still applies the minimum of sessions.
            comparisons.Add(new("day1_retention", other.sample, reference.sample, retention,
                Math.Min(reference.retained.players, other.retained.players) < MinSessions ? NotEnough : Verdict(reference, other, retention, true)));
        }
        var (verdict, better) = Headline(parts);
        return new(reference.sample, JudgedOn, verdict, better, [.. parts.Select(static p => p.Figures())], [.. comparisons]);
    }

    private const string NotEnough = "not enough sessions yet";

    /// <summary>
    /// Words one comparison. The size check comes first, so a small sample gets no verdict however
    /// large the difference. An interval that touches 0 counts as unclear: 0.4 to 1.6 is clear, 0
    /// to 1.6 is not.
    /// </summary>
    private static string Verdict(SampleSums reference, SampleSums other, Estimate difference, bool? moreIsBetter)
    {
        if (Math.Min(reference.sessions, other.sessions) < MinSessions) return NotEnough;
        if (difference.low <= 0 && difference.high >= 0) return "no clear difference";
        var more = difference.mean > 0 ? other.sample : reference.sample;
        var less = difference.mean > 0 ? reference.sample : other.sample;
        // With a mean difference of 1, more is the other sample: it is called better if more is
        // better, and a figure without a direction only says where there is more of it.
        return moreIsBetter switch
        {
            true => $"{more} is better",
            false => $"{less} is better",
            null => $"more in {more}",
        };
    }

    /// <summary>
    /// Names a winner only if one sample is clearly ahead of all the others on the judged figure;
    /// in every other case better is null and the text says why.
    /// </summary>
    private static (string verdict, string? better) Headline(SampleSums[] parts)
    {
        if (parts.Length < 2) return ("one sample only", null);
        // One small sample holds back the headline for all of them.
        if (parts.Any(static p => p.sessions < MinSessions)) return (NotEnough, null);
        // JudgedOn has to be one of the names in PerSession, or the index is -1 and the lookups
        // below fail.
        var judged = Array.FindIndex(PerSession, static m => m.name == JudgedOn);
        // The highest mean wins, which fits only a figure where more is better.
        var best = parts.MaxBy(p => p.Mean(judged).mean)!;
        foreach (var other in parts)
        {
            if (other == best) continue;
            // Here the best sample goes in second, so its lead is positive and the low end must be
            // above 0. A single unclear pair is enough to withhold the winner.
            if (Estimate.Difference(other.Mean(judged), best.Mean(judged), other.Variance(judged), best.Variance(judged)).low <= 0)
                return ("no clear difference yet", null);
        }
        return ($"{best.sample} is better", best.sample);
    }

    /// <summary>
    /// Returning is a yes or no per player, so the variance follows from the share p as p(1 - p):
    /// 0.4 gives 0.24.
    /// </summary>
    private static Estimate RetentionDifference(Estimate a, Estimate b) =>
        Estimate.Difference(a, b, a.mean * (1 - a.mean), b.mean * (1 - b.mean));

    /// <summary>Sums, length histogram, players and day-1 retention of each sample.</summary>
    private async Task<Dictionary<string, SampleSums>> Parts(Filter filter, CancellationToken cancel)
    {
        var parts = new Dictionary<string, SampleSums>(StringComparer.Ordinal);
        // Gets or creates the entry, because a sample can turn up in one result set and not in
        // another; what is not filled in stays zero.
        SampleSums Part(string sample) =>
            parts.TryGetValue(sample, out var part) ? part : parts[sample] = new SampleSums(sample, PerSession.Length);
        await store.AddPendingFigures(cancel);
        await using var db = await store.database.OpenAsync(cancel);
        // One round trip: the sums, the length counts, the players seen, and the players' next-day returns.
        await using var select = Command(db, string.Join(";\n", SumsSql,
            $"SELECT ab_sample, length_s, SUM(sessions) FROM length_counts WHERE {Where} GROUP BY ab_sample, length_s",
            // A player whose first or last day falls in the range was surely seen in it; only those whose days span
            // the whole range are looked up day by day.
            """
            SELECT ab_sample, COUNT(*) FROM players p
            WHERE p.first_day <= @to AND p.last_day >= @from AND (@version = '' OR p.game_version = @version)
              AND (p.first_day >= @from OR p.last_day <= @to OR EXISTS (SELECT 1 FROM sessions s WHERE s.device_key = p.device_key AND s.day >= @from AND s.day <= @to))
            GROUP BY ab_sample
            """,
            """
            SELECT ab_sample, COUNT(*), SUM(returned_d1) FROM players
            WHERE first_day >= @from AND first_day < @to AND (@version = '' OR game_version = @version) GROUP BY ab_sample
            """), filter);
        // The result sets are read in the order the statements are joined above; adding or moving
        // a statement means changing the reads below in step.
        await using var rows = await select.ExecuteReaderAsync(cancel);
        while (await rows.ReadAsync(cancel))
        {
            var part = Part(rows.GetString(0));
            part.sessions = Long(rows, 1);
            for (var m = 0; m < PerSession.Length; m++) (part.sums[m], part.squares[m]) = (Double(rows, 2 + 2 * m), Double(rows, 3 + 2 * m));
        }
        await rows.NextResultAsync(cancel);
        while (await rows.ReadAsync(cancel)) Part(rows.GetString(0)).lengths.Add((Int(rows, 1), Long(rows, 2)));
        await rows.NextResultAsync(cancel);
        while (await rows.ReadAsync(cancel)) Part(rows.GetString(0)).players = Long(rows, 1);
        // The query leaves out players who first came on the last day of the range, as their next
        // day lies outside it. A range of one day therefore has no retention players.
        await rows.NextResultAsync(cancel);
        while (await rows.ReadAsync(cancel)) Part(rows.GetString(0)).retained = (Long(rows, 1), Long(rows, 2));
        // Median needs the lengths in ascending order, and the query does not ask for one.
        foreach (var part in parts.Values) part.lengths.Sort();
        return parts;
    }

    /// <summary>What the queries give back for one sample, before it is turned into figures.</summary>
    private sealed class SampleSums(string sample, int metrics)
    {
        public readonly string sample = sample;
        public long sessions;
        public long players;
        /// <summary>
        /// Players whose next day lies within the range, and how many of them returned on it; a
        /// smaller group than players.
        /// </summary>
        public (long players, long returned) retained;
        public readonly double[] sums = new double[metrics];
        public readonly double[] squares = new double[metrics];
        /// <summary>
        /// How many sessions lasted each number of seconds. After Add the same length may appear
        /// more than once, which the median allows for by counting through the entries.
        /// </summary>
        public readonly List<(int seconds, long count)> lengths = [];

        public Estimate Mean(int m) => Estimate.Mean(sessions, sums[m], squares[m]);
        public double Variance(int m) => Estimate.Variance(sessions, sums[m], squares[m]);
        public Estimate Retention() => Estimate.Share(retained.players, retained.returned);

        /// <summary>
        /// Merges raw sums, not finished figures: means, variances and medians of two samples
        /// cannot simply be added, but the counts, sums and squares behind them can.
        /// </summary>
        public void Add(SampleSums other)
        {
            sessions += other.sessions;
            players += other.players;
            retained = (retained.players + other.retained.players, retained.returned + other.retained.returned);
            for (var m = 0; m < sums.Length; m++) (sums[m], squares[m]) = (sums[m] + other.sums[m], squares[m] + other.squares[m]);
            lengths.AddRange(other.lengths);
            // Restores the ascending order after appending the other sample's lengths.
            lengths.Sort();
        }

        /// <summary>
        /// Keys the estimates by the names in PerSession, whose order must match that of the sums.
        /// </summary>
        public SampleFigures Figures()
        {
            var perSession = new Dictionary<string, Estimate>(PerSession.Length);
            for (var m = 0; m < PerSession.Length; m++) perSession[PerSession[m].name] = Mean(m);
            return new(sample, sessions, players, Retention(), Median(), perSession);
        }

        /// <summary>The median length in whole seconds, read off the histogram (the mean of the two middle ones for an even count).</summary>
        private double Median()
        {
            var total = 0L;
            foreach (var (_, count) in lengths) total += count;
            if (total == 0) return 0;
            // Both indexes are the same for an odd total. For lengths 10 (twice), 20 and 30 the
            // total is 4, the indexes are 1 and 2, the values 10 and 20, and the median is 15.
            return (At((total - 1) / 2) + At(total / 2)) / 2.0;
        }

        /// <summary>
        /// The length at a zero-based position in the sorted sessions, found by taking off each
        /// entry's count until the position falls inside one.
        /// </summary>
        private int At(long index)
        {
            foreach (var (seconds, count) in lengths)
            {
                if (index < count) return seconds;
                index -= count;
            }
            // Median asks only for positions below the total, so the loop has returned before
            // this.
            return lengths[^1].seconds;
        }
    }

    private static DbCommand Command(DbConnection db, string sql, Filter filter) =>
        BackendStore.Command(db, null, sql, ("from", filter.from), ("to", filter.to), ("version", filter.version));

    private static async Task<string[]> Strings(DbConnection db, string sql, CancellationToken cancel)
    {
        await using var select = BackendStore.Command(db, null, sql);
        await using var rows = await select.ExecuteReaderAsync(cancel);
        var values = new List<string>();
        while (await rows.ReadAsync(cancel)) values.Add(rows.GetString(0));
        return [.. values];
    }

    /// <summary>
    /// A day without players gives 0: dividing would give NaN or infinity, which the JSON
    /// serializer refuses by default.
    /// </summary>
    private static double PerPlayer(double revenue, long players) => players == 0 ? 0 : revenue / players;

    private static string Date(int day) => BackendStore.DateOfDay(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Null for a missing date and for any text not exactly in this form, so Resolve can go on to
    /// its fallbacks.
    /// </summary>
    private static int? ParseDay(string? date) =>
        DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed) ? BackendStore.DayOfDate(parsed) : null;

    /// <summary>
    /// Converts instead of casting, because the .NET type of a sum or count depends on the database
    /// provider, for example long or decimal.
    /// </summary>
    private static int Int(DbDataReader rows, int i) => Convert.ToInt32(rows.GetValue(i), CultureInfo.InvariantCulture);
    private static long Long(DbDataReader rows, int i) => Convert.ToInt64(rows.GetValue(i), CultureInfo.InvariantCulture);
    /// <summary>
    /// SUM over nothing but nulls is null, which is read here as 0.
    /// </summary>
    private static double Double(DbDataReader rows, int i) => rows.IsDBNull(i) ? 0 : Convert.ToDouble(rows.GetValue(i), CultureInfo.InvariantCulture);
}
