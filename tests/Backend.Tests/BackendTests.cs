/*
 * Runs the backend over HTTP, and the session import directly on a store, then checks what was
 * kept and how it is listed. Tests that take an engine name repeat on each database supplied to
 * them; the others use the default start or SQLite. Each test opens its own backend or store, so
 * the counts it asserts depend only on what that test put in. Cases cover repeated posts, paging,
 * refused bodies, file import, an older database layout and the ad endpoints.
 */
using System.Net;
using System.Text;
using Fendrel.Backend.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Fendrel.Backend.Tests;

/// <summary>What the backend keeps and lists, the same on SQLite and on PostgreSQL.</summary>
public sealed class BackendTests
{
    /// <summary>
    /// The refused-body cases are made from this text with Replace, which returns the text
    /// unchanged when it finds nothing. Change a spelling here and such a case would post a valid
    /// session, so keep the two in step.
    /// </summary>
    private const string Session = """
        {"device_key":"d1","device_platform":2,"game_key":"g","session":{"key":"0b9d8f43-2a7c-4c50-9a51-3d1e8f0c2b11",
        "events":{"custom_event_0":2},"games":[{"level":1,"score":0,"status":"START","playtime":10}],
        "inApps":[],"ads_interstitial":[],"ads_rewarded":[],"ads_banner":[]}}
        """;

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task APostedSessionIsStoredOnceAndListedAsItCame(string engine)
    {
        await using var backend = await RunningBackend.Start(engine);

        var first = await backend.client.PostAsync("/v6/analytics/session", Json(Session));
        var again = await backend.client.PostAsync("/v6/analytics/session", Json(Session));
        var real = await backend.client.PostAsync("/v6/analytics/session", Json(SeededSessions.Fixture));

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK), (first.StatusCode, again.StatusCode, real.StatusCode));
        // The repeated post succeeds too, and answers with the id of the row the first one made.
        Assert.Equal(SeededSessions.Json(await first.Content.ReadAsStringAsync()).GetProperty("id").GetInt64(),
            SeededSessions.Json(await again.Content.ReadAsStringAsync()).GetProperty("id").GetInt64());
        var stored = await backend.Sessions();
        // Three posts leave two rows, in the order they were posted. Raw texts are compared, so
        // the line breaks inside the body must survive storage as well.
        Assert.Equal([SeededSessions.Json(Session).GetRawText(), SeededSessions.Fixture], stored.Select(static s => s.GetRawText()));
    }

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task TheListComesInPagesThatTheLinkHeaderWalks(string engine)
    {
        // Seven sessions at three a page give pages of 3, 3 and 1.
        var seeded = SeededSessions.AbExperiment().Take(7).ToArray();
        await using var backend = await RunningBackend.Start(engine, store => SeededSessions.StoreAll(store, seeded));

        var devices = new List<string>();
        var pages = 0;
        for (var next = "/sessions?limit=3"; next is not null; pages++)
        {
            var answer = await backend.client.GetAsync(next);
            var page = SeededSessions.Json(await answer.Content.ReadAsStringAsync());
            // The lower bound of 1 means that a link may not lead to an empty page.
            Assert.InRange(page.GetArrayLength(), 1, 3);
            devices.AddRange(page.EnumerateArray().Select(static s => s.GetProperty("body").GetProperty("device_key").GetString()!));
            // A link value has the form <url>; rel=..., so splitting at the angle brackets puts
            // the url at index 1. An answer without the header ends the loop.
            next = answer.Headers.TryGetValues("Link", out var link) ? link.Single().Split('<', '>')[1] : null;
        }

        Assert.Equal(3, pages);
        // Comparing the whole sequence catches a session skipped or repeated at a page boundary,
        // as well as a wrong order.
        Assert.Equal(seeded.Select(static s => s.device), devices);
        // A limit far above the number of rows still has to succeed, since GetStringAsync throws
        // on an error status.
        var large = await backend.client.GetStringAsync("/sessions?limit=100000");
        Assert.Equal(7, SeededSessions.Json(large).GetArrayLength());
    }

    /// <summary>
    /// Each case pairs a label with raw bytes, because the last one cannot be written as a string:
    /// 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it. The surrogate and NUL
    /// cases use JSON escapes instead, so their bytes are plain ASCII and the trouble appears only
    /// when the escape is decoded.
    /// </summary>
    public static TheoryData<string, byte[]> NotSessions => new()
    {
        { "not JSON", "not json"u8.ToArray() },
        { "an array", "[1, 2]"u8.ToArray() },
        { "no session", """{"device_key":"d","device_platform":2}"""u8.ToArray() },
        { "a key that is no UUID", Encoding.UTF8.GetBytes(Session.Replace("0b9d8f43-2a7c-4c50-9a51-3d1e8f0c2b11", "not-a-uuid")) },
        { "a counter that is no number", Encoding.UTF8.GetBytes(Session.Replace("\"custom_event_0\":2", "\"x\":\"many\"")) },
        { "games as an object", Encoding.UTF8.GetBytes(Session.Replace("\"games\":[{\"level\":1,\"score\":0,\"status\":\"START\",\"playtime\":10}]", "\"games\":{}")) },
        { "a lone surrogate in a key", Encoding.UTF8.GetBytes(Session.Replace("custom_event_0", "custom_\\ud800")) },
        { "a lone surrogate in a value", Encoding.UTF8.GetBytes(Session.Replace("\"d1\"", "\"\\udc00x\"")) },
        { "a NUL in a value", Encoding.UTF8.GetBytes(Session.Replace("\"d1\"", "\"d\\u0000\"")) },
        { "bytes that are not UTF-8", [.. Encoding.UTF8.GetBytes(Session[..20]), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(Session[20..])] },
    };

    [Theory]
    [MemberData(nameof(NotSessions))]
    public async Task ABodyThatIsNoSessionIsRefusedAndNotStored(string what, byte[] body)
    {
        await using var backend = await RunningBackend.Start();
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new("application/json");

        var answer = await backend.client.PostAsync("/v6/analytics/session", content);

        // The label is passed as the message so that a failure names its case.
        Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, what);
        Assert.Contains("error", await answer.Content.ReadAsStringAsync());
        // A refusal must also leave no row behind.
        Assert.Empty(await backend.Sessions());
    }

    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task AnImportedSessionsFileIsStoredOnceAndItsBadLinesAreCounted(string engine)
    {
        var folder = Directory.CreateTempSubdirectory("fendrel-import-").FullName;
        var seeded = SeededSessions.AbExperiment().Take(3).Select(static s => s.Body()).ToArray();
        var file = Path.Combine(folder, "sessions.jsonl");
        // In order: two sessions, the second ending in \r\n, a blank line, two bad lines, a repeat
        // of the first session, and a third session with no newline after it.
        File.WriteAllText(file, $"{seeded[0]}\n{seeded[1]}\r\n\nnot a session\n{{\"device_key\":\"d\"}}\n{seeded[0]}\n{seeded[2]}");
        await using var store = await BackendStore.Open(ISessionDatabase.For(RunningBackend.NewDatabase(engine, folder)));

        var first = await SessionImport.Run(file, store, NullLogger.Instance);
        var again = await SessionImport.Run(file, store, NullLogger.Instance);
        var missing = await SessionImport.Run(Path.Combine(folder, "absent.jsonl"), store, NullLogger.Instance);

        // Three stored, one already there, two bad; the blank line counts as none of these. The
        // second run finds all four good lines already stored, giving 0, 4, 2.
        Assert.Equal(new SessionImport.Outcome(3, 1, 2), first);
        Assert.Equal(new SessionImport.Outcome(0, 4, 2), again);
        // A file that does not exist gives zeros instead of an exception.
        Assert.Equal(new SessionImport.Outcome(0, 0, 0), missing);
        var summary = await new Dashboard.DashboardQueries(store).Summary(new(0, int.MaxValue, ""));
        Assert.Equal(3, summary.sessions);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task TheImportOptionFillsTheDashboardBeforeTheBackendAnswers()
    {
        var folder = Directory.CreateTempSubdirectory("fendrel-import-").FullName;
        var file = Path.Combine(folder, "sessions.jsonl");
        File.WriteAllText(file, SeededSessions.Fixture + "\n");

        // The first request after the start must already see the imported session, so the import
        // has to finish before the backend answers.
        await using var backend = await RunningBackend.Start("sqlite", null, "--import", file);
        var summary = SeededSessions.Json(await backend.client.GetStringAsync("/api/summary"));

        Assert.Equal(1, summary.GetProperty("sessions").GetInt32());
        // With a single session the mean is that session's own length, compared to three decimals.
        Assert.Equal(119.983, summary.GetProperty("per_session").GetProperty("length_s").GetProperty("mean").GetDouble(), 3);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task ADatabaseOfTheFirstBackendKeepsItsSessionsAndGainsTheirFigures()
    {
        var folder = Directory.CreateTempSubdirectory("fendrel-legacy-").FullName;
        var path = Path.Combine(folder, "old.db");
        // Without pooling, disposing the connection really closes the file before the backend
        // opens the same path.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            // This table has only the received time, key and body, so the figures the dashboard
            // needs must be worked out from the body when the backend opens it.
            create.CommandText = """
                CREATE TABLE sessions (id INTEGER PRIMARY KEY AUTOINCREMENT, received_at TEXT NOT NULL, session_key TEXT NOT NULL, body TEXT NOT NULL);
                INSERT INTO sessions (received_at, session_key, body) VALUES ('2026-11-30T08:00:00.0000000Z', 'k', $body);
                """;
            create.Parameters.AddWithValue("$body", SeededSessions.Fixture);
            create.ExecuteNonQuery();
        }

        await using var backend = await RunningBackend.Start("sqlite", null, "--db", path);
        var listed = SeededSessions.Json(await backend.client.GetStringAsync("/sessions")).EnumerateArray().Single();
        var days = SeededSessions.Json(await backend.client.GetStringAsync("/api/days"));

        Assert.Equal(SeededSessions.Fixture, listed.GetProperty("body").GetRawText());
        // The day comes from the row's received_at, not from the time the test runs.
        Assert.Equal("2026-11-30", days.EnumerateArray().Single().GetProperty("date").GetString());
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task AnAdRequestGetsAnotherGamesAdUnderData()
    {
        await using var backend = await RunningBackend.Start();

        // The query begins with "?&", an empty first parameter that the endpoint has to accept.
        var first = SeededSessions.Json(await backend.client.GetStringAsync("/v6/ads/request?&game_key=tower-tumble")).GetProperty("data");
        var display = await backend.client.GetAsync("/v6/ads/display?&game_key=tower-tumble&ads_game_id=102");

        Assert.Equal("pocket-farm", first.GetProperty("game_key").GetString());
        Assert.StartsWith("https://", first.GetProperty("link").GetString());
        // The property names are compared as a sequence, so their order counts too.
        Assert.Equal(["game_key", "game_id", "video_id", "device_id", "link", "video", "name"], first.EnumerateObject().Select(static p => p.Name));
        Assert.Equal(HttpStatusCode.OK, display.StatusCode);
    }
}
