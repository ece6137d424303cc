/*
 * Checks what a session contains when it is posted, and when it is posted. Tests step the headless
 * game with chosen frame times, report levels and ads to the analytics manager, then pause or
 * quit, which closes the session and sends it. The posted body is read back from a
 * LoopbackBackend, while the frame rate test looks at the session object itself. A session's key
 * or object has to be taken before the pause, since the return opens a new session. Ten Load
 * frames come first where times are compared exactly, because loading is counted apart from play.
 */
using System.Text.Json;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class SessionPostTests
{
    /// <summary>
    /// Both frame times are exact in binary, so their sums carry no rounding error and the totals
    /// can be compared exactly. Ten Load frames make 1.25 seconds, which is posted as a time_load
    /// of 1.
    /// </summary>
    private const float Load = 0.125f;
    private const float Frame = 0.25f;

    private static void Frames(KitRun run, int count, float dt)
    {
        for (var i = 0; i < count; i++) run.host.Step(dt);
    }

    /// <summary>
    /// Takes POSTs to any path, in order of arrival, so index 0 is the session that ended first as
    /// long as a test waits for one post before causing the next.
    /// </summary>
    private static LoopbackBackend.Received[] Posts(LoopbackBackend backend) =>
        [.. backend.received.Where(static r => r.method == "POST")];

    private static JsonElement Session(LoopbackBackend.Received post) => JsonDocument.Parse(post.body).RootElement.GetProperty("session");

    [Fact]
    public void TheSessionGoesToTheBackendInTheWireFormatFieldByField()
    {
        using var backend = new LoopbackBackend();
        using var data = new TempFolder();
        // No ad fills, so the only ad figures are the ones this test reports.
        using var run = new KitRun(data, backend.baseUrl, ads: AdsMode.None);
        var analytics = KitRun.analytics;

        // Ten frames of 0.125 and fourteen of 0.25 are stepped in all. Play time is 14 × 0.25 =
        // 3.5 seconds, posted as a time_no_ads of 4, and 14 frames over 3.5 seconds give an fps of
        // 4. The session's playtime of 4625 is the 4750 milliseconds stepped less one loading
        // frame of 125.
        Frames(run, 10, Load);
        Frames(run, 8, Frame);
        analytics.OnGameStarted(3);
        Frames(run, 4, Frame);
        analytics.OnGameFinished(false, 0);
        // This level is never finished, so it is posted with status START and the 500 milliseconds
        // of its two frames. The one before it lasted four frames, 1000 milliseconds. Two levels
        // began but nb_start is 1, as the lost one is counted in nb_lose.
        analytics.OnGameStarted(4);
        Frames(run, 2, Frame);
        analytics.AddCustomEvent(2, 1);
        analytics.InterstitialShow();
        // Put straight into the session's list, so the test knows each figure that has to appear
        // in the body.
        analytics.GetSession().ads_interstitial.Add(new AdData
        {
            revenue = 0.25f, country_code = "FR", network_name = "LocalNet", ad_unit_id = "unit-1",
            network_placement = "np-1", placement = "shop", creative_id = "cr-9",
        });
        var key = analytics.GetSession().key;
        run.host.Engine.SetPaused(true);

        Assert.True(run.StepUntil(() => Posts(backend).Length == 1));
        var post = Posts(backend)[0];
        Assert.Equal("/v6/analytics/session", post.target);
        // Three dollar signs make three braces mark a value, which leaves the single and double
        // braces of the JSON as plain text. The line breaks are only for reading and are removed
        // before the comparison.
        var expected = $$$"""
            {"device_key":"{{{SystemInfo.deviceUniqueIdentifier}}}","device_platform":2,
            "device_advertising_id":"{{{run.host.Engine.Device.advertisingIdentifier}}}",
            "device_model":{{{Quote(SystemInfo.deviceModel)}}},"device_os_version":{{{Quote(SystemInfo.operatingSystem)}}},
            "device_memory_size":{{{SystemInfo.systemMemorySize}}},"device_processor_count":{{{SystemInfo.processorCount}}},
            "device_processor_frequency":{{{SystemInfo.processorFrequency}}},"device_processor_type":{{{Quote(SystemInfo.processorType)}}},
            "game_key":"","game_version":"1.2.3","game_ab_testing":"{{{KitRun.hub.abTestingManager!.GetPlayerSample()}}}","sdk_version":"1.30.0",
            "session":{"key":"{{{key}}}","is_first":true,"nb_start":1,"nb_win":0,"nb_lose":1,"playtime":4625,
            "time_load":1,"time_no_ads":4,"time_ads":0,"fps":4,"fps_no_ads":4,"fps_ads":0,
            "app_tracking_status":"","push_notif_status":"",
            "tenjin":{"is_init":true,"advertising_id":null,"ad_network":"organic","campaign_id":null,"campaign_name":"",
            "site_id":null,"referrer":null,"deferred_deeplink_url":null,"clicked_tenjin_link":false,"is_first_session":true},
            "bundleID":"com.fendrel.test","mmp":"ADJUST","mediation":"APPLOVIN","installerName":"",
            "events":{"custom_event_2":1,"interstitial_show":1},
            "games":[{"level":3,"score":0,"status":"LOSE","playtime":1000},{"level":4,"score":0,"status":"START","playtime":500}],
            "inApps":[],
            "ads_interstitial":[{"revenue":0.25,"country_code":"FR","network_name":"LocalNet","ad_unit_id":"unit-1","network_placement":"np-1","placement":"shop","creative_id":"cr-9"}],
            "ads_rewarded":[],"ads_banner":[]}}
            """.ReplaceLineEndings("");
        // Compares the whole text, so the order of fields, the number format and the nulls are all
        // part of what is checked. Adding or moving a field in the session changes this result.
        Assert.Equal(expected, post.body);
    }

    /// <summary>
    /// Device names may hold characters that JSON escapes, so they are serialised the way the
    /// body's strings are expected to be.
    /// </summary>
    private static string Quote(string s) => JsonSerializer.Serialize(s);

    [Fact]
    public void BackgroundEndsTheSessionAndTheReturnOpensANewOneWithTotalsSinceLaunch()
    {
        using var backend = new LoopbackBackend();
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl);
        var analytics = KitRun.analytics;
        Frames(run, 10, Load);
        Frames(run, 4, Frame);
        analytics.OnGameStarted(1);
        run.host.Engine.SetPaused(true);
        // The first post has to arrive before the game resumes, which fixes the order of the two
        // entries read further down.
        Assert.True(run.StepUntil(() => Posts(backend).Length == 1));

        run.host.Engine.SetPaused(false);
        // The level that was in progress belongs to the closed session; its end is ignored.
        analytics.OnGameFinished(true, 0);
        Frames(run, 4, Frame);
        run.host.Engine.SetPaused(true);
        Assert.True(run.StepUntil(() => Posts(backend).Length == 2));

        var (first, second) = (Session(Posts(backend)[0]), Session(Posts(backend)[1]));
        Assert.NotEqual(first.GetProperty("key").GetString(), second.GetProperty("key").GetString());
        Assert.Equal(1, first.GetProperty("games").GetArrayLength());
        Assert.Equal(0, second.GetProperty("games").GetArrayLength());
        Assert.Equal(0, second.GetProperty("nb_win").GetInt32());
        // Load time is a total since launch, so the second session repeats the first one's value
        // although nothing was loaded in it.
        Assert.Equal(1, second.GetProperty("time_load").GetInt32());
        Assert.Equal(first.GetProperty("time_load").GetInt32(), second.GetProperty("time_load").GetInt32());
        // Four frames of 0.25 seconds. Another four follow after the return, which is why the
        // second total is at least 2.
        Assert.Equal(1, first.GetProperty("time_no_ads").GetInt32());
        // Frames stepped while the first post was in flight count too, so the second total only has a floor.
        Assert.True(second.GetProperty("time_no_ads").GetInt32() >= 2);
        // Playtime, unlike the totals above, starts again with the session: four frames of 250
        // milliseconds.
        Assert.Equal(1000, second.GetProperty("playtime").GetInt32());
    }

    [Fact]
    public void WithAnalyticsConsentOffNothingIsPostedAndSwitchedBackOnTheNextSessionIs()
    {
        using var backend = new LoopbackBackend();
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl);
        run.host.Step();
        var store = KitRun.hub.dataManager!;

        // Switched off before the pause, because the setting has to be in place when the session
        // ends.
        store.SetGdprAnalytics(false);
        run.host.Engine.SetPaused(true);
        // A post, had one been sent, has arrived once nothing is in flight.
        Assert.True(run.host.Engine.WebRequests.WaitForInFlight(TimeSpan.FromSeconds(3)));
        run.host.Step();
        Assert.Empty(backend.received);

        run.host.Engine.SetPaused(false);
        // The new session opened while consent was still off, yet it is posted. What counts is the
        // setting at the moment the session ends.
        store.SetGdprAnalytics(true);
        run.host.Engine.SetPaused(true);
        Assert.True(run.StepUntil(() => Posts(backend).Length == 1));
    }

    [Fact]
    public void AnInterstitialOnScreenCountsAsAdTimeAndItsDisplayAndImpressionAreInTheSession()
    {
        using var backend = new LoopbackBackend();
        using var data = new TempFolder();
        using var run = new KitRun(data, backend.baseUrl);
        var ads = KitRun.hub.adsManager!;
        // Set before the first frame so that ad requests are filled and an interstitial is sure to
        // become available.
        ads.GetComponentInChildren<LocalAdNetwork>()!.settings!.fillRate = 1f;
        run.host.Step();
        KitRun.hub.fdConfig.InterstitialInterval = 1f;
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        Assert.True(run.host.RunUntil(() => ads.IsInterstitial(), 5f));
        run.host.RunFor(2f);
        // Gives the player enough gold for the shop purchase below, which is the action that
        // brings up the interstitial.
        CurrencyManager.Instance!.SetCurrency(CurrencyManager.CurrencyType.Gold, 10_000);
        run.host.Step();

        Assert.True(run.host.PressButton("UI/InGame/ShopBand/AddWarrior"));
        Assert.True(run.host.RunUntil(() => ads.interstitialVisible, 5f));
        // The ad must have closed again before the pause, so that its whole time on screen is in
        // the posted session.
        Assert.True(run.host.RunUntil(() => !ads.interstitialVisible, 10f));
        run.host.Engine.SetPaused(true);
        Assert.True(run.StepUntil(() => Posts(backend).Length == 1));

        var session = Session(Posts(backend)[0]);
        Assert.InRange(session.GetProperty("time_ads").GetInt32(), 3, 8);
        Assert.Equal(60, session.GetProperty("fps_ads").GetInt32());
        Assert.Equal(60, session.GetProperty("fps").GetInt32());
        Assert.Equal(1, session.GetProperty("events").GetProperty("interstitial_show").GetInt32());
        Assert.Equal(1, session.GetProperty("events").GetProperty("custom_event_0").GetInt32());
        var impression = Assert.Single(session.GetProperty("ads_interstitial").EnumerateArray());
        Assert.True(impression.GetProperty("revenue").GetSingle() > 0f);
    }

    /// <summary>
    /// Both cases play for exactly 2 seconds. 118 frames of 1/64 and one of 0.15625 are 119 frames,
    /// or 59.5 a second, which becomes 60. 116 frames and one of 0.1875 are 117, or 58.5, which
    /// becomes 58; rounding halves up would give 59.
    /// </summary>
    [Theory]
    [InlineData(118, 1f / 64f, 0.15625f, 60)]
    [InlineData(116, 1f / 64f, 0.1875f, 58)]
    public void FrameRatesRoundHalvesToTheEvenNeighbour(int frames, float dt, float lastDt, int expected)
    {
        using var data = new TempFolder();
        using var run = new KitRun(data);
        var analytics = KitRun.analytics;
        // Loading frames come first and are left out of the rate, otherwise the sums would not
        // land on a half.
        Frames(run, 10, Load);
        Frames(run, frames, dt);
        run.host.Step(lastDt);

        // Held from before the pause, since the frame rates are checked on this session after it
        // has closed.
        var session = analytics.GetSession();
        run.host.Engine.SetPaused(true);

        Assert.Equal(expected, analytics.GetFps());
        Assert.Equal(expected, session.fps);
        Assert.Equal(expected, session.fps_no_ads);
        Assert.Equal(0, session.fps_ads);
    }

    [Fact]
    public void TheQuitPostsTheLastSessionAndCountsWhatTheBackendTook()
    {
        using var backend = new LoopbackBackend();
        using var data = new TempFolder();
        var run = new KitRun(data, backend.baseUrl);
        var analytics = KitRun.analytics;
        run.host.Step();
        analytics.OnGameStarted(2);
        run.host.Step();
        // What a host reads before the quit still counts the post the quit sends.
        var snapshot = GameSnapshot.Capture();
        // Zero rather than null, because a backend is set but has not taken anything yet.
        Assert.Equal(0, snapshot.sessionPosts!.CountAcknowledged());

        // No frame is stepped after this, so the post and the backend's answer must both be done
        // by the time Quit returns.
        run.host.Engine.Quit();

        var post = Assert.Single(Posts(backend));
        Assert.Equal("START", Session(post).GetProperty("games")[0].GetProperty("status").GetString());
        Assert.Equal(1, snapshot.sessionPosts.CountAcknowledged());
        run.Dispose();
    }

    [Fact]
    public void WithoutABackendAddressNoSessionCanBePosted()
    {
        using var data = new TempFolder();
        using var run = new KitRun(data);
        run.host.Step();
        run.host.Engine.Quit();

        // Null means there is nowhere to post, which callers can tell from 0, where a backend
        // exists but acknowledged nothing.
        Assert.Null(KitRun.analytics.sessionPosts.CountAcknowledged());
        Assert.DoesNotContain(run.warnings, static w => w.message.Contains("[ERROR]"));
    }
}
