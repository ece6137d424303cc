using System.Diagnostics;
using Fendrel.Backend;
using Fendrel.Backend.Dashboard;
using Fendrel.Backend.Storage;

namespace Fendrel.Bench.BackendLoad;

/// <summary>
/// Fills a store to a number of sessions over 30 days (through the same insert as a post, many to a
/// transaction) and times each of the dashboard's figure queries over every stored session.
/// </summary>
public static class QueryRun
{
    public const int Days = 30;
    private static readonly DateTimeOffset FirstDay = new(2026, 11, 1, 0, 0, 0, TimeSpan.Zero);

    public sealed record Timing(string query, long sessions, double medianMs, double maxMs);

    public static async Task Fill(BackendStore store, long from, long to, int writers)
    {
        var maker = new SessionMaker();
        const int batch = 2_000;
        var next = from;
        async Task Writer(int index)
        {
            var random = new System.Random(1000 + index);
            while (true)
            {
                var start = Interlocked.Add(ref next, batch) - batch;
                if (start >= to) return;
                await using var db = await store.database.OpenAsync();
                await using var transaction = await db.BeginTransactionAsync();
                for (var n = start; n < Math.Min(to, start + batch); n++)
                {
                    var body = maker.Body(n, random);
                    if (SessionValidator.Check(body, out var facts) is { } problem) throw new InvalidOperationException(problem);
                    var at = FirstDay.AddDays(maker.Day(n, Days)).AddSeconds(random.Next(0, 86_000));
                    await BackendStore.InsertSession(db, transaction, facts!, body, at, default);
                }
                await transaction.CommitAsync();
            }
        }
        await Task.WhenAll(Enumerable.Range(0, store.database.SingleWriter ? 1 : writers).Select(i => Task.Run(() => Writer(i))));
    }

    /// <summary>
    /// What the server does on its own after a bulk load (PostgreSQL's autovacuum: the emptied queue's dead rows
    /// gone, statistics taken), done at once so the timings see a settled database.
    /// </summary>
    public static async Task Tidy(BackendStore store)
    {
        await using var db = await store.database.OpenAsync();
        await using var tidy = db.CreateCommand();
        tidy.CommandText = store.database.SingleWriter ? "ANALYZE" : "VACUUM ANALYZE";
        tidy.CommandTimeout = 600;
        await tidy.ExecuteNonQueryAsync();
    }

    public static async Task<Timing[]> Time(BackendStore store, long sessions, int repeats)
    {
        var queries = new DashboardQueries(store);
        var filter = await queries.Resolve(null, null, null);
        var runs = new (string name, Func<Task> run)[]
        {
            ("filters", () => queries.Choices()),
            ("days", () => queries.Days(filter)),
            ("levels", () => queries.Levels(filter)),
            ("summary", () => queries.Summary(filter)),
            ("ab", () => queries.Readout(filter)),
            ("ab, one version and 7 days", () => queries.Readout(filter with { from = filter.to - 6, version = "1.1.0" })),
        };
        var timings = new List<Timing>();
        foreach (var (name, run) in runs)
        {
            await run();
            var times = new double[repeats];
            for (var i = 0; i < repeats; i++)
            {
                var clock = Stopwatch.StartNew();
                await run();
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            timings.Add(new(name, sessions, times[repeats / 2], times[^1]));
        }
        return [.. timings];
    }
}
