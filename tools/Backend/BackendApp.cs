using System.Text;
using System.Text.Json;

namespace Fendrel.Backend;

/// <summary>
/// The local backend a game developer runs to see what the game sends: it stores every posted session in
/// SQLite, answers cross-promotion ads from a small table, and lists what it received at GET /sessions.
/// It listens on 127.0.0.1:3000 unless --urls says otherwise; --db names the database file.
/// </summary>
public static class BackendApp
{
    public const string DefaultUrl = "http://127.0.0.1:3000";
    public const string DefaultDatabase = "fendrel-backend.db";

    /// <summary>Bodies larger than this are refused.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    public static WebApplication Create(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(static k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        var store = new BackendStore(builder.Configuration["db"] ?? DefaultDatabase);
        builder.Services.AddSingleton(store);

        var app = builder.Build();
        app.MapPost("/v6/analytics/session", (HttpRequest request, ILogger<BackendStore> log) => PostSession(request, store, log));
        app.MapGet("/v6/ads/request", (HttpRequest request) => AdRequest(request, store));
        app.MapGet("/v6/ads/display", (HttpRequest request) => AdEvent("display", request, store));
        app.MapGet("/v6/ads/click", (HttpRequest request) => AdEvent("click", request, store));
        app.MapGet("/sessions", () => Results.Text(store.SessionsJson(), "application/json", Encoding.UTF8));
        return app;
    }

    private static async Task<IResult> PostSession(HttpRequest request, BackendStore store, ILogger log)
    {
        string body;
        try
        {
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            body = await reader.ReadToEndAsync(request.HttpContext.RequestAborted);
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException or OperationCanceledException)
        {
            log.LogWarning("session post not read: {Message}", e.Message);
            return Results.BadRequest(new { error = "the body could not be read" });
        }
        var problem = SessionValidator.Check(body, out var sessionKey);
        if (problem is not null)
        {
            log.LogWarning("session post refused: {Problem}", problem);
            return Results.BadRequest(new { error = problem });
        }
        var id = store.AddSession(sessionKey!, body);
        log.LogInformation("session {Key} stored as {Id}", sessionKey, id);
        return Results.Json(new { ok = true, id });
    }

    private static IResult AdRequest(HttpRequest request, BackendStore store)
    {
        var ad = store.PickAd(request.Query["game_key"].ToString());
        return ad is null ? Results.NotFound(new { error = "no ad to promote" }) : Results.Text(JsonSerializer.Serialize(new { data = ad }), "application/json");
    }

    private static IResult AdEvent(string kind, HttpRequest request, BackendStore store)
    {
        store.AddAdEvent(kind, request.QueryString.Value ?? "");
        return Results.Json(new { ok = true });
    }
}
