/*
 * Run starts one task per client, and the tasks share one HttpClient, a stopwatch, a post counter
 * and the two result counters. Latencies go to a list per client, which needs no lock, and are
 * merged and sorted only after the tasks have ended. A client sends its next post when the
 * previous one has been answered or has failed, so at most one post per client is in flight.
 */
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Fendrel.Bench.BackendLoad;

/// <summary>
/// K clients, each with its own connection, posting sessions back to back for a fixed time against a backend
/// started in this process on a loopback port: sessions accepted a second and the latency of each post.
/// </summary>
public static class LoadRun
{
    public sealed record Result(int clients, double seconds, long accepted, long failed, double perSecond, double p50Ms, double p99Ms, double maxMs);

    public static async Task<Result> Run(string address, int clients, TimeSpan warmUp, TimeSpan measured, long maxPosts)
    {
        var maker = new SessionMaker();
        // One connection per client keeps posts from queueing for a free one, a wait that would
        // show up as latency.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) };
        var uri = new Uri("/v6/analytics/session", UriKind.Relative);
        var clock = Stopwatch.StartNew();
        var measureFrom = warmUp;
        var end = warmUp + measured;
        long sequence = 0, accepted = 0, failed = 0;
        var latencies = new List<double>[clients];

        async Task Client(int index)
        {
            var random = new System.Random(index);
            var own = latencies[index] = new List<double>(100_000);
            while (clock.Elapsed < end)
            {
                var n = Interlocked.Increment(ref sequence);
                // The cap is on posts by the clients together, warm-up included.
                if (n > maxPosts) return;
                using var content = new StringContent(maker.Body(n, random), Encoding.UTF8, "application/json");
                var started = clock.Elapsed;
                var ok = false;
                try
                {
                    using var answer = await http.PostAsync(uri, content);
                    ok = answer.StatusCode == HttpStatusCode.OK;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                var finished = clock.Elapsed;
                // Posts begun in the warm-up or finished after the end are left out of the
                // latencies and both counters alike, so the figures describe the same posts.
                if (started < measureFrom || finished > end) continue;
                own.Add((finished - started).TotalMilliseconds);
                if (ok) Interlocked.Increment(ref accepted);
                else Interlocked.Increment(ref failed);
            }
        }

        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(() => Client(i))));
        var all = latencies.SelectMany(static l => l).Order().ToArray();
        // Picks by rank without interpolation: with 5 latencies, q = 0.50 gives index 2, the third
        // smallest.
        double At(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new(clients, measured.TotalSeconds, accepted, failed, accepted / measured.TotalSeconds, At(0.50), At(0.99), all.Length == 0 ? 0 : all[^1]);
    }
}
