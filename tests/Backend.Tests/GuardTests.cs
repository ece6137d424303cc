/*
 * Checks how the backend decides which requests to serve, at two levels. Most cases call
 * RequestGuard directly on a made-up HttpContext, with host names taken from BackendOptions as a
 * configured backend would give them, and read the resulting status code. The option and token
 * tests cover what feeds the guard: the names derived from the listening addresses and the token
 * kept beside the database. The last test needs a running backend, since body size and request
 * rate are tried over real HTTP.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Fendrel.Backend.Tests;

/// <summary>What the backend turns away before it reads a request: foreign names and sites, other content, missing tokens, floods.</summary>
public sealed class GuardTests
{
    /// <summary>
    /// The wrong-token row differs from this only in its last character and has the same length, so
    /// a check of the length or of a prefix would not pass it off as refused.
    /// </summary>
    private const string Token = "0123456789abcdef";

    /// <summary>The guard's answer to one request, 200 when it lets the request through.</summary>
    private static async Task<int> Guarded(string method, string path, string host, string? token = Token, string? contentType = null, string? origin = null, string? bearer = null)
    {
        // Listening on all addresses with one allowed host gives a list holding both that host and
        // the loopback names, which is why the rows can use either kind.
        var names = BackendOptions.From(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["urls"] = "http://0.0.0.0:3000",
            ["allowed-hosts"] = "stats.example.org",
        }).Build()).HostNames();
        // The next step only sets 200, so any other status comes from the guard itself. A null
        // token stands for a backend that has none set.
        var guard = new RequestGuard(static context => { context.Response.StatusCode = 200; return Task.CompletedTask; }, names, token ?? "");
        var context = new DefaultHttpContext();
        context.Request.Method = method;
        context.Request.Path = path;
        context.Request.Host = new HostString(host);
        context.Request.ContentType = contentType;
        // Origin and Authorization are added only when given, so a row that omits one tests a
        // request without that header.
        if (origin is not null) context.Request.Headers.Origin = origin;
        if (bearer is not null) context.Request.Headers.Authorization = "Bearer " + bearer;
        context.Response.Body = new MemoryStream();
        await guard.InvokeAsync(context);
        return context.Response.StatusCode;
    }

    /// <summary>
    /// Each row holds a delegate, so its request is made inside the test. Refusals differ by cause:
    /// 400 for the host name, 401 for the token, 403 for the origin, 415 for the content type. The
    /// foreign host row carries the right token and is still refused, and the accepted origin names
    /// port 3000 while its Host has no port.
    /// </summary>
    public static TheoryData<string, int, Func<Task<int>>> Requests => new()
    {
        { "the dashboard's figures with the token", 200, () => Guarded("GET", "/api/summary", "stats.example.org", bearer: Token) },
        { "the sessions through a loopback name with the token", 200, () => Guarded("GET", "/sessions", "127.0.0.1:3000", bearer: Token) },
        { "the page itself without the token", 200, () => Guarded("GET", "/", "stats.example.org") },
        { "a game's session post without the token", 200, () => Guarded("POST", "/v6/analytics/session", "stats.example.org", contentType: "application/json; charset=utf-8") },
        { "the figures without the token", 401, () => Guarded("GET", "/api/ab", "stats.example.org") },
        { "the sessions with a wrong token", 401, () => Guarded("GET", "/sessions", "stats.example.org", bearer: "0123456789abcdee") },
        { "the sessions on a loopback-only backend, no token set", 200, () => Guarded("GET", "/sessions", "localhost:3000", token: null) },
        { "a rebound host name", 400, () => Guarded("GET", "/sessions", "attacker.example:3000", bearer: Token) },
        { "a post from another site's page", 403, () => Guarded("POST", "/v6/analytics/session", "127.0.0.1", contentType: "application/json", origin: "https://attacker.example") },
        { "a post from the dashboard's own origin", 200, () => Guarded("POST", "/v6/analytics/session", "127.0.0.1", contentType: "application/json", origin: "http://127.0.0.1:3000") },
        { "a form post", 415, () => Guarded("POST", "/v6/analytics/session", "127.0.0.1", contentType: "application/x-www-form-urlencoded") },
        { "a text post", 415, () => Guarded("POST", "/v6/analytics/session", "127.0.0.1", contentType: "text/plain") },
        { "a post with no content type", 415, () => Guarded("POST", "/v6/analytics/session", "127.0.0.1") },
    };

    /// <summary>
    /// The row's description is passed as the assertion message, so a failure says which request
    /// went wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public async Task TheGuardLetsThroughOnlyWhatCameFromTheGameOrItsDeveloper(string what, int expected, Func<Task<int>> request) =>
        Assert.True(expected == await request(), what);

    /// <summary>
    /// One loopback address brings in all three loopback names, while a specific address gives only
    /// itself. The wildcard adds the allowed host to the loopback names, and the mixed-case setting
    /// must come out in lower case because the comparison is case-sensitive. Both sides are sorted,
    /// so order does not matter.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:3000", true, "127.0.0.1 localhost ::1")]
    [InlineData("http://localhost:3000;http://[::1]:3001", true, "127.0.0.1 localhost ::1")]
    [InlineData("http://192.0.2.7:3000", false, "192.0.2.7")]
    [InlineData("http://*:3000", false, "127.0.0.1 localhost ::1 stats.example.org")]
    public void ListeningAddressesGiveTheHostNamesAndWhetherATokenIsNeeded(string urls, bool loopbackOnly, string names)
    {
        var options = BackendOptions.From(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["urls"] = urls,
            ["allowed-hosts"] = urls.Contains('*') ? "Stats.Example.org" : null,
        }).Build());

        Assert.Equal(loopbackOnly, options.LoopbackOnly);
        Assert.Equal(names.Split(' ').Order(), options.HostNames().Order());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheTokenIsDrawnOnceAndKeptForItsOwnerOnly()
    {
        // The token's path follows from the database's path, so the second database in the same
        // folder must get a token of its own.
        var folder = Directory.CreateTempSubdirectory("fendrel-token-").FullName;
        var path = AccessToken.Path(Path.Combine(folder, "backend.db"));

        var first = AccessToken.LoadOrCreate(path);
        var second = AccessToken.LoadOrCreate(path);

        Assert.Equal(48, first.Length);
        Assert.Equal(first, second);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.NotEqual(first, AccessToken.LoadOrCreate(AccessToken.Path(Path.Combine(folder, "other.db"))));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task ATooLargeBodyAndAFloodOfRequestsAreRefused()
    {
        await using var backend = await RunningBackend.Start("sqlite", null, "--rate-limit", "5");

        // Leading spaces are valid JSON whitespace and one byte each in UTF-8, so only the size,
        // MaxBodyBytes + 3, sets this body apart. It is sent before the flood so that the rate
        // limit cannot answer in its place.
        var large = await backend.client.PostAsync("/v6/analytics/session", new StringContent(new string(' ', BackendApp.MaxBodyBytes + 1) + "{}", Encoding.UTF8, "application/json"));
        // Thirty requests at once against a limit of 5 must give some of each answer; how many of
        // each depends on timing, so only their presence is checked.
        var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => backend.client.GetAsync("/api/filters")));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, large.StatusCode);
        Assert.Contains(answers, static a => a.StatusCode == HttpStatusCode.TooManyRequests);
        Assert.Contains(answers, static a => a.StatusCode == HttpStatusCode.OK);
        // Lets the limit recover, since Sessions throws on a 429 answer; the empty list then shows
        // that the oversized post was not stored.
        await Task.Delay(1100);
        Assert.Empty(await backend.Sessions());
    }
}
