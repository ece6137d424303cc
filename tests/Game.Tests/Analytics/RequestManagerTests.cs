/*
 * Covers how the kit builds request addresses, hands answers back to callers and reports failures.
 * Address tests compare whole strings, built with or without a development backend. The sending
 * tests use a LoopbackBackend and depend on frames: a transfer finishes in real time, but its
 * callback is run by a later host step, so the order of waiting and stepping matters in them.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// The tests share static state such as FDManager.instance, so classes in this collection must not
/// run in parallel.
/// </summary>
[Collection("Engine")]
public sealed class RequestManagerTests
{
    /// <summary>
    /// The second id holds characters that would break the query apart. Its "&amp;" and "=" must
    /// come out as %26 and %3D, and "é" as its two UTF-8 bytes, %C3%A9.
    /// </summary>
    [Theory]
    [InlineData("cd26c3a2-54a1-4786-83e4-960e3ec4854d", "cd26c3a2-54a1-4786-83e4-960e3ec4854d")]
    [InlineData("id&game_key=other x/é", "id%26game_key%3Dother%20x%2F%C3%A9")]
    public void TheAddressCarriesTheSixPairsInOrderThenTheCallersQuery(string advertisingId, string inQuery)
    {
        using var data = new TempFolder();
        // Set before the run is built and cleared in the finally block, because an environment
        // variable belongs to the whole process and would reach later tests.
        Environment.SetEnvironmentVariable("FENDREL_URLPROD", "https://games.example.test/v");
        try
        {
            using var run = new KitRun(data, config: static c => c.gameFdId = "g-1");
            KitRun.hub.dataManager!.SetAdvertisingId(advertisingId);
            var sample = KitRun.hub.abTestingManager!.GetPlayerSample();

            // The caller's part is appended as given, so the space in "a b" stays, while the
            // advertising id is escaped. The base ends in "/v" and the request path starts with
            // "6/".
            Assert.Equal(
                "https://games.example.test/v6/ads/request?&game_key=g-1&game_version=1.2.3&game_ab_testing=" + sample
                + "&device_platform=2&device_key=" + SystemInfo.deviceUniqueIdentifier + "&device_advertising_id=" + inQuery + "&extra=a b",
                KitRun.requests.GetUrl("ads/request", "&extra=a b"));
            Assert.Equal("https://games.example.test/v6/analytics/session", KitRun.requests.GetUrlEmpty("analytics/session"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("FENDREL_URLPROD", null);
        }
    }

    [Fact]
    public void ADevelopmentBackendTakesEveryRequestButThoseAskedForProduction()
    {
        using var data = new TempFolder();
        using var run = new KitRun(data, "http://127.0.0.1:3999/v");

        Assert.True(RequestManager.DEV_MODE);
        Assert.Equal("http://127.0.0.1:3999/v6/analytics/session", KitRun.requests.GetUrlEmpty("analytics/session"));
        // No production base is set in this run, so only the version and path remain. This shows
        // that the development address is not used for a production request.
        Assert.Equal("6/ads/click", RequestManager.GetUrlEmptyStatic("ads/click", prod: true));
    }

    [Fact]
    public void TheAdvertisingIdIsAskedForAtStartAndKept()
    {
        using var data = new TempFolder();
        using var run = new KitRun(data);
        // Still empty here because no frame has run yet; the step below is what brings the id in.
        Assert.Equal("", KitRun.hub.dataManager!.GetAdvertisingId());

        run.host.Step();

        Assert.Equal(run.host.Engine.Device.advertisingIdentifier, KitRun.hub.dataManager.GetAdvertisingId());
        Assert.Equal(36, KitRun.hub.dataManager.GetAdvertisingId().Length);
    }

    [Fact]
    public void TwoRequestsFinishedInOneFrameAreHandedBackOnTwoFrames()
    {
        using var backend = new LoopbackBackend { body = static path => "answer " + path };
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl);
        run.host.Step();
        var answers = new List<string?>();
        var first = KitRun.requests.SendGet(backend.baseUrl + "6/first", answers.Add);
        var second = KitRun.requests.SendGet(backend.baseUrl + "6/second", answers.Add);
        // Waits in real time without stepping a frame. StepUntil would not do, as its steps could
        // hand back the first answer before the second transfer was done.
        Assert.True(SpinWait.SpinUntil(() => first.isDone && second.isDone, TimeSpan.FromSeconds(5)));

        run.host.Step();
        // One callback per frame, in the order the requests were sent, even though both were
        // finished before this step.
        Assert.Equal(["answer /v6/first"], answers);
        run.host.Step();
        Assert.Equal(["answer /v6/first", "answer /v6/second"], answers);
    }

    [Theory]
    [InlineData(LoopbackBackend.Mode.Answer, 500, "HTTP 500")]
    [InlineData(LoopbackBackend.Mode.Hang, 200, "Request timeout")]
    [InlineData(LoopbackBackend.Mode.Close, 200, "Connection closed")]
    public void AFailedRequestGivesNullLogsOneLineAndPlayGoesOn(LoopbackBackend.Mode mode, int status, string reason)
    {
        using var backend = new LoopbackBackend { mode = mode, status = status };
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl);
        // Shortened so that the hanging case times out well within the five seconds StepUntil
        // allows.
        KitRun.requests.timeoutSeconds = 1;
        run.host.Step();
        var answers = new List<string?>();

        KitRun.requests.SendGet(backend.baseUrl + "6/ads/request", answers.Add);
        KitRun.requests.SendPost(backend.baseUrl + "6/analytics/session", "{}");
        Assert.True(run.StepUntil(() => run.warnings.Count(static w => w.message.StartsWith("[WebRequest][ERROR]", StringComparison.Ordinal)) == 2));
        // A further second of game time gives a repeated callback or an extra log line the chance
        // to show up before the counts are checked.
        run.host.RunFor(1f);

        // Only the GET passed a callback, so one null is expected from two failed requests.
        Assert.Equal([null], answers);
        var failures = run.warnings.Where(static w => w.message.StartsWith("[WebRequest][ERROR]", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, failures.Length);
        Assert.All(failures, f => Assert.Contains(reason, f.message));
        Assert.Single(failures, static f => f.message.Contains("/v6/ads/request"));
        Assert.DoesNotContain(run.host.LogEntries, static e => e.level >= LogLevel.Error);
        Assert.Equal(Game.States.Home, Game.GAME!.state);
    }

    [Fact]
    public void AFailedRequestsLogLinesShowThePathAndTheErrorButNotTheDeviceKeyOrTheAdvertisingId()
    {
        using var backend = new LoopbackBackend { status = 500 };
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl, config: static c =>
        {
            c.gameFdId = "g-1";
            // Request logging is switched on so that the search for private values at the end also
            // covers the lines written when a request is sent.
            c.activeLogs = FDLogCategories.PKRequests;
        }, developerBuild: true);
        run.host.Step();
        KitRun.hub.dataManager!.SetAdvertisingId("ad-id-7c1f");
        var deviceKey = KitRun.requests.GetDeviceKey();
        // The key must be present, or the final search for it in the log would test nothing.
        Assert.NotEqual("", deviceKey);

        KitRun.requests.SendGet(KitRun.requests.GetUrl("probe", "&extra=1"), static _ => { });
        Assert.True(run.StepUntil(() => run.warnings.Any(static w => w.message.Contains("/v6/probe?"))));

        var failure = run.warnings.Single(static w => w.message.Contains("/v6/probe?")).message;
        Assert.StartsWith("[WebRequest][ERROR] ", failure);
        Assert.Contains("HTTP 500", failure);
        Assert.Contains("&game_key=g-1&", failure);
        // The masked values keep their names and places, and the caller's own pairs are still
        // readable after them.
        Assert.Contains("&device_key=***&device_advertising_id=***&extra=1", failure);
        // Proves the request line was logged at all, which gives the absence check below something
        // to look through.
        Assert.Contains(run.host.LogEntries, static e => e.message.StartsWith("[PlayKit - Request][GET]", StringComparison.Ordinal));
        Assert.DoesNotContain(run.host.LogEntries, e => e.message.Contains(deviceKey) || e.message.Contains("ad-id-7c1f"));
    }
}
