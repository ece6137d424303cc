using System.Net.Http.Json;
using System.Text.Json;
using Fendrel.Backend.Storage;
using Microsoft.AspNetCore.Builder;

namespace Fendrel.Backend.Tests;

/// <summary>The local backend started in this process on a free loopback port, over a fresh SQLite file or PostgreSQL database.</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;

    private RunningBackend(WebApplication app, string address, string folder, string database)
    {
        _app = app;
        _folder = folder;
        this.address = address;
        this.database = database;
        client = new HttpClient { BaseAddress = new Uri(address) };
    }

    public readonly string address;
    public readonly string database;
    public readonly HttpClient client;

    /// <summary>A fresh database of the engine named ("sqlite" or "postgres") as the --db value that opens it.</summary>
    public static string NewDatabase(string engine, string folder) =>
        engine == "postgres" ? PostgresServer.NewDatabase() : Path.Combine(folder, "backend.db");

    /// <summary>
    /// Starts the backend over a fresh database of <paramref name="engine"/>, first filled by <paramref name="seed"/>
    /// when given; <paramref name="arguments"/> are added to its command line.
    /// </summary>
    public static async Task<RunningBackend> Start(string engine = "sqlite", Func<BackendStore, Task>? seed = null, params string[] arguments)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fendrel-backend-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var database = NewDatabase(engine, folder);
        if (seed is not null)
        {
            await using var store = await BackendStore.Open(ISessionDatabase.For(database));
            await seed(store);
        }
        var app = await BackendApp.Create(["--urls", "http://127.0.0.1:0", "--db", database, "--Logging:LogLevel:Default=Warning", .. arguments]);
        await app.StartAsync();
        return new RunningBackend(app, app.Urls.Single(), folder, database);
    }

    /// <summary>The bodies listed at GET /sessions (one page), in the order received.</summary>
    public async Task<JsonElement[]> Sessions()
    {
        var list = await client.GetFromJsonAsync<JsonElement>("/sessions");
        return [.. list.EnumerateArray().Select(static s => s.GetProperty("body"))];
    }

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
