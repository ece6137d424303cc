/*
 * For each chosen engine a backend is started in this process, LoadRun posts to it, and it is shut
 * down before the query half begins. That half opens a store directly, without HTTP, and for each
 * size fills it, adds the pending figures, tidies it and times the queries. The temporary folder
 * and any throwaway servers last until the loop is over and are cleared at the end.
 */
using System.Globalization;
using System.Text.Json;
using Fendrel.Backend;
using Fendrel.Backend.Storage;
using Fendrel.Backend.Tests;
using Fendrel.Bench.BackendLoad;

// fendrel-backend-load [sqlite|postgres|both] [--clients K] [--seconds S] [--sizes 10000,1000000] [--db ADDRESS]
// Posts sessions from K clients to a backend over a fresh store, then fills the store to each size and times
// the dashboard's queries. PostgreSQL runs on a throwaway cluster of its own (durable commits) unless --db
// names a server. Prints a line per figure and one JSON line per figure.

var engines = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "both";
// Gives the argument after the name, or null when the name is absent or is the last argument, so
// the callers' defaults apply.
string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
var clients = int.Parse(Option("--clients") ?? "32", CultureInfo.InvariantCulture);
var seconds = double.Parse(Option("--seconds") ?? "10", CultureInfo.InvariantCulture);
var sizes = (Option("--sizes") ?? "10000,1000000").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(static s => long.Parse(s, CultureInfo.InvariantCulture)).ToArray();
var folder = Directory.CreateTempSubdirectory("fendrel-backend-load-").FullName;
// The registrations stay in variables because disposing one removes its handler; an interrupted
// run still stops its servers this way.
using var interrupted = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, static _ => PostgresServer.StopAll());
using var terminated = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, static _ => PostgresServer.StopAll());

foreach (var engine in engines == "both" ? ["sqlite", "postgres"] : new[] { engines })
{
    var database = Option("--db") ?? (engine == "postgres" ? PostgresServer.NewDurableDatabase() : Path.Combine(folder, "load.db"));
    // Port 0 lets the system pick a free port, so the real address is known only after StartAsync
    // and is read from app.Urls.
    var app = await BackendApp.Create(["--urls", "http://127.0.0.1:0", "--db", database, "--rate-limit", "0", "--Logging:LogLevel:Default=Warning"]);
    await app.StartAsync();
    var load = await LoadRun.Run(app.Urls.Single(), clients, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(seconds), 2_000_000);
    await app.StopAsync();
    await app.DisposeAsync();
    Report(engine, "posts", load);
    Console.WriteLine($"{engine}: {load.clients} clients for {load.seconds:0} s: {load.perSecond:0} sessions/s accepted ({load.failed} failed), p50 {load.p50Ms:0.00} ms, p99 {load.p99Ms:0.00} ms, max {load.maxMs:0.0} ms");

    var fresh = engine == "postgres" ? Option("--db") ?? PostgresServer.NewDurableDatabase() : Path.Combine(folder, "figures.db");
    await using var store = await BackendStore.Open(ISessionDatabase.For(fresh));
    var stored = 0L;
    foreach (var size in sizes)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Adds only the sessions still missing: with sizes 10000 and 1000000 the second fill
        // inserts 990,000. The sizes should therefore rise.
        await QueryRun.Fill(store, stored, size, writers: 8);
        stored = size;
        var filled = clock.Elapsed.TotalSeconds;
        clock.Restart();
        await store.AddPendingFigures();
        await QueryRun.Tidy(store);
        Console.WriteLine($"{engine}: filled to {size:N0} sessions in {filled:0.0} s, added to the dashboard's sums in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var timing in await QueryRun.Time(store, size, repeats: 5))
        {
            Report(engine, "query", timing);
            Console.WriteLine($"{engine}: {timing.query} at {size:N0} sessions: median {timing.medianMs:0.0} ms, max {timing.maxMs:0.0} ms");
        }
    }
}
PostgresServer.StopAll();
try { Directory.Delete(folder, recursive: true); }
catch (IOException) { }

// The figure is passed as object, so the serializer writes the members of its runtime type and one
// method serves both LoadRun.Result and QueryRun.Timing.
static void Report(string engine, string kind, object figure) =>
    Console.WriteLine(JsonSerializer.Serialize(new { engine, kind, figure }, new JsonSerializerOptions { IncludeFields = true }));
