using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;

namespace Fendrel.Backend.Tests;

/// <summary>The local backend started in this process on a free loopback port, over a fresh database file.</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;

    private RunningBackend(WebApplication app, string address, string folder)
    {
        _app = app;
        _folder = folder;
        this.address = address;
        client = new HttpClient { BaseAddress = new Uri(address) };
    }

    public readonly string address;
    public readonly HttpClient client;

    public static async Task<RunningBackend> Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fendrel-backend-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var app = BackendApp.Create(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "backend.db"), "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        return new RunningBackend(app, app.Urls.Single(), folder);
    }

    /// <summary>The bodies listed at GET /sessions, in the order received.</summary>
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
