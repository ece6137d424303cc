using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Fendrel.Backend.Dashboard;
using Fendrel.Backend.Storage;

namespace Fendrel.Backend;

/// <summary>
/// The backend a game developer runs to keep and read what the game sends: it stores every posted session
/// (SQLite by default, PostgreSQL when <c>--db</c> names a postgres:// address), answers cross-promotion ads from
/// a small table, shows the dashboard at / with its figures under /api, and lists what it received at GET /sessions.
/// It answers only to the names of its listening address, and asks a token of every read when that address
/// reaches beyond this machine.
/// </summary>
public static class BackendApp
{
    /// <summary>Bodies larger than this are refused.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>Sessions per page of GET /sessions unless <c>limit</c> says fewer, and the most it may ask.</summary>
    public const int DefaultPage = 100, MaxPage = 1000;

    /// <summary>Body bytes after which a page of GET /sessions ends early.</summary>
    public const long MaxPageBytes = 8 * 1024 * 1024;

    public static async Task<WebApplication> Create(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        var options = BackendOptions.From(builder.Configuration);
        builder.WebHost.UseUrls(options.urls);
        builder.WebHost.ConfigureKestrel(static k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        if (options.rateLimit > 0) builder.Services.AddRateLimiter(limiter => PerClient(limiter, options.rateLimit));
        var store = await BackendStore.Open(ISessionDatabase.For(options.database));
        var figures = new DashboardQueries(store);
        var token = options.LoopbackOnly ? null : AccessToken.LoadOrCreate(AccessToken.Path(options.database));

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Fendrel.Backend");
        var adding = Task.CompletedTask;
        app.Lifetime.ApplicationStarted.Register(() => adding = AddFiguresEverySecond(store, log, app.Lifetime.ApplicationStopping));
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            adding.GetAwaiter().GetResult();
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        });
        app.UseMiddleware<RequestGuard>(options.HostNames(), token ?? "");
        if (options.rateLimit > 0) app.UseRateLimiter();

        app.MapPost("/v6/analytics/session", (HttpRequest request) => PostSession(request, store, log));
        app.MapGet("/v6/ads/request", async (HttpRequest request) =>
            await store.PickAd(request.Query["game_key"].ToString()) is { } ad
                ? Results.Text(JsonSerializer.Serialize(new { data = ad }), "application/json")
                : Results.NotFound(new { error = "no ad to promote" }));
        app.MapGet("/v6/ads/display", (HttpRequest request) => AdEvent("display", request, store));
        app.MapGet("/v6/ads/click", (HttpRequest request) => AdEvent("click", request, store));
        app.MapGet("/sessions", (HttpContext context) => SessionsPage(context, store));
        DashboardPage.Map(app, figures);

        if (options.import is not null) await SessionImport.Run(options.import, store, log);
        return app;
    }

    /// <summary>Keeps the dashboard's sums close behind the posts even while nobody reads them, so each read has little to add.</summary>
    private static async Task AddFiguresEverySecond(BackendStore store, ILogger log, CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
            {
                try
                {
                    await store.AddPendingFigures(stopping);
                }
                catch (System.Data.Common.DbException e)
                {
                    log.LogWarning("the dashboard's sums were not brought up to date: {Message}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    private static void PerClient(RateLimiterOptions limiter, int perSecond)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = perSecond * 2,
                TokensPerPeriod = perSecond,
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    private static async Task<IResult> PostSession(HttpRequest request, BackendStore store, ILogger log)
    {
        byte[] bytes;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
            bytes = buffer.ToArray();
        }
        catch (BadHttpRequestException e)
        {
            log.LogWarning("session post not read: {Message}", e.Message);
            return Results.Json(new { error = "the body could not be read" }, statusCode: e.StatusCode);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            log.LogWarning("session post not read: {Message}", e.Message);
            return Results.BadRequest(new { error = "the body could not be read" });
        }
        var body = SessionValidator.Decode(bytes);
        SessionFacts? facts = null;
        var problem = body is null ? "the body is not UTF-8" : SessionValidator.Check(body, out facts);
        if (problem is not null)
        {
            log.LogWarning("session post refused: {Problem}", problem);
            return Results.BadRequest(new { error = problem });
        }
        var (id, duplicate) = await store.AddSession(facts!, body!, DateTimeOffset.UtcNow, request.HttpContext.RequestAborted);
        log.LogInformation("session {Key} {Outcome} as {Id}", facts!.SessionKey, duplicate ? "already stored" : "stored", id);
        return Results.Json(new { ok = true, id });
    }

    /// <summary>GET /sessions?limit=N&amp;cursor=ID: the sessions after ID; a Link header names the next page when there is one.</summary>
    private static async Task SessionsPage(HttpContext context, BackendStore store)
    {
        var query = context.Request.Query;
        var limit = int.TryParse(query["limit"], out var l) ? Math.Clamp(l, 1, MaxPage) : DefaultPage;
        var cursor = long.TryParse(query["cursor"], out var c) && c > 0 ? c : 0;
        using var buffer = new MemoryStream();
        long? next;
        await using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            next = await store.WriteSessionsPage(json, cursor, limit, MaxPageBytes, context.RequestAborted);
        if (next is { } last) context.Response.Headers.Link = $"</sessions?limit={limit}&cursor={last}>; rel=\"next\"";
        context.Response.ContentType = "application/json; charset=utf-8";
        buffer.Position = 0;
        await buffer.CopyToAsync(context.Response.Body, context.RequestAborted);
    }

    private static async Task<IResult> AdEvent(string kind, HttpRequest request, BackendStore store)
    {
        await store.AddAdEvent(kind, request.QueryString.Value ?? "");
        return Results.Json(new { ok = true });
    }
}
