/*
 * Checks when an interstitial is shown or refused, and that the action waiting behind it is not
 * lost. The tests pass ShowInterstitial a continuation and record its runs: it runs at once on
 * refusal, after closing when the ad was shown, and also when display fails. Most tests first call
 * WaitUntilAnInterstitialCanShow, so that only the condition under test can cause a refusal.
 * Several steps set Time.timeScale to tell game time from real time, because the interval follows
 * real time while load retries follow game time.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class InterstitialTests
{
    [Fact]
    public void TheFirstRequestOfARunIsRefusedEvenWithAnAdReadyAndTheNextShowsThenContinuesOnClose()
    {
        // With no interval to wait for and an ad loaded, being the first request of the run is the
        // reason left for the refusal below.
        using var kit = new AdsKit(config: static c => c.InterstitialInterval = 0f);
        kit.WaitUntilReady();
        kit.host.Step();
        Assert.Equal(0f, kit.ads.delayInterstitial, 0.05f);
        var ran = new List<string>();

        Assert.False(kit.ads.ShowInterstitial(() => ran.Add("first")));
        Assert.Equal(["first"], ran);

        Assert.True(kit.ads.ShowInterstitial(() => ran.Add("second")));
        Assert.Equal(["first"], ran);
        // The ad closes by itself after about 5 s: it is still up at 4.9 s and gone at 5.1 s, and
        // only then does the second action run.
        kit.host.RunFor(4.9f);
        Assert.True(kit.ads.interstitialVisible);
        Assert.Equal(["first"], ran);
        kit.host.RunFor(0.2f);
        Assert.False(kit.ads.interstitialVisible);
        Assert.Equal(["first", "second"], ran);
    }

    /// <summary>
    /// 44 and 46 seconds lie on either side of the interval. The third row repeats the short wait
    /// with force on, which skips the interval.
    /// </summary>
    [Theory]
    [InlineData(44f, false, false)]
    [InlineData(46f, false, true)]
    [InlineData(44f, true, true)]
    public void AfterAnAdClosesTheIntervalRunsInRealTimeEvenWhileGameTimeStandsStill(float waited, bool force, bool shows)
    {
        using var kit = new AdsKit();
        kit.WaitUntilAnInterstitialCanShow();
        var closedAt = 0f;
        // The continuation runs on close, so it records the closing moment; zero means the ad is
        // still open.
        Assert.True(kit.ads.ShowInterstitial(() => closedAt = Time.unscaledTime));
        Assert.True(kit.host.RunUntil(() => closedAt > 0f, 10f));

        // Set only after the ad has closed, because closing puts back the time scale that was in
        // force when the ad opened.
        Time.timeScale = 0f;
        var gameTime = Time.time;
        kit.host.RunUntil(() => Time.unscaledTime - closedAt >= waited, waited + 1f);
        Assert.Equal(gameTime, Time.time);
        // An ad must be loaded here, or the refusal in the first row could come from a missing ad
        // instead of the interval.
        Assert.True(kit.network.IsInterstitialReady(AdsKit.INTERSTITIAL));
        var ran = 0;

        Assert.Equal(shows, kit.ads.ShowInterstitial(() => ran++, -1, force));
        // A refused request has already run its action when the call returns; a shown one still
        // holds it until the ad closes.
        Assert.Equal(shows ? 0 : 1, ran);
    }

    [Fact]
    public void WhileTheRatingBoxShowsARequestIsRefusedAndContinuesAtOnce()
    {
        using var kit = new AdsKit();
        kit.WaitUntilAnInterstitialCanShow();
        kit.hub.rateManager!.popup.ForceShow();
        var ran = 0;

        Assert.False(kit.ads.IsInterstitial(true));
        // Force lifts the interval but not this block: the rating box wins, and the action still
        // runs so the game can go on.
        Assert.False(kit.ads.ShowInterstitial(() => ran++, -1, true));
        Assert.Equal(1, ran);
        Assert.False(kit.network.isShowingFullscreen);
    }

    [Fact]
    public void AnAdThatFailsToDisplayDoesNotSwallowTheActionBehindIt()
    {
        // Loads always succeed and displays always fail, so both requests are accepted and then
        // break at the moment of showing.
        using var kit = new AdsKit(mode: AdsMode.Flaky, settings: static s =>
        {
            s.flakyLoadFailRate = 0f;
            s.flakyDisplayFailRate = 1f;
        });
        kit.WaitUntilAnInterstitialCanShow();
        Assert.True(kit.host.RunUntil(() => kit.ads.IsRewardBasedVideo(), 2f));
        var ran = new List<string>();

        Assert.True(kit.ads.ShowInterstitial(() => ran.Add("interstitial")));
        Assert.True(kit.ads.ShowRewarded(watched => ran.Add("rewarded " + watched)));
        kit.host.Step();
        // Each callback runs once despite the failure, and the rewarded one gets false. The checks
        // below make sure that game time is running again and that no interstitial was counted.
        Assert.Equal(["interstitial", "rewarded False"], ran);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(kit.ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(0, kit.hub.dataManager!.GetInterstitialsNb());

        // Reloaded at once: the next request shows, and only its own continuation runs, once.
        kit.network.settings!.flakyDisplayFailRate = 0f;
        Assert.True(kit.host.RunUntil(() => kit.network.IsInterstitialReady(AdsKit.INTERSTITIAL), 2f));
        Assert.True(kit.ads.ShowInterstitial(() => ran.Add("shown")));
        kit.host.RunFor(5.2f);
        Assert.Equal(["interstitial", "rewarded False", "shown"], ran);
    }

    /// <summary>
    /// The three rows reach a load failure in different ways: no fill, the None mode, and a flaky
    /// load. Their time scales differ so that a retry timed in real time would miss the expected
    /// gap.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Normal, 0f, 0f, 0.5f)]
    [InlineData(AdsMode.None, 1f, 0f, 1f)]
    [InlineData(AdsMode.Flaky, 1f, 1f, 2f)]
    public void ALoadFailureIsRetriedTwoSecondsOfGameTimeLater(AdsMode mode, float fillRate, float flakyLoadFailRate, float timeScale)
    {
        using var kit = new AdsKit(mode: mode, settings: s =>
        {
            s.fillRate = fillRate;
            s.flakyLoadFailRate = flakyLoadFailRate;
        });
        var failures = new List<float>();
        kit.network.interstitialCallbacks.OnAdLoadFailedEvent += (_, _) => failures.Add(Time.unscaledTime);
        Time.timeScale = timeScale;
        kit.host.RunFor(10f);

        // Each retry waits 2 s of game time, then the load takes 0.5 s of real time.
        var gap = 2f / timeScale + 0.5f;
        Assert.True(failures.Count >= 2, $"only {failures.Count} load failures");
        // Pairs each failure with the next one. The expected gaps are 4.5 s at half speed, 2.5 s
        // at normal speed and 1.5 s at double speed.
        Assert.All(failures.Zip(failures.Skip(1), static (a, b) => b - a), d => Assert.InRange(d, gap - 0.05f, gap + 0.05f));

        Time.timeScale = 0f;
        var count = failures.Count;
        kit.host.RunFor(10f);
        // With game time stopped no further retry falls due. One more failure is allowed, because
        // a load already under way finishes in real time.
        Assert.InRange(failures.Count, count, count + 1);
        var ran = 0;
        Assert.False(kit.ads.ShowInterstitial(() => ran++, -1, true));
        Assert.Equal(1, ran);
    }

    [Fact]
    public void InAWindowTheCloseButtonAppearsAfterItsDelayAndTheAdWaitsForIt()
    {
        using var kit = new AdsKit(windowed: true);
        kit.WaitUntilAnInterstitialCanShow();
        var ran = 0;
        Assert.True(kit.ads.ShowInterstitial(() => ran++));
        kit.host.Step();

        var overlay = kit.network.overlay;
        Assert.True(overlay.fullscreenShown);
        Assert.False(overlay.closeShown);
        Assert.Equal("Close in 3", overlay.countdown);
        Assert.False(kit.host.PressButton(AdsKit.CLOSE));

        // Far longer than the 5 s after which the ad closes by itself outside a window, so this
        // shows that a windowed ad stays until Close is pressed.
        kit.host.RunFor(10f);
        Assert.True(overlay.closeShown);
        Assert.True(kit.ads.interstitialVisible);
        Assert.Equal(0, ran);

        Assert.True(kit.host.PressButton(AdsKit.CLOSE));
        Assert.False(overlay.fullscreenShown);
        Assert.False(kit.ads.interstitialVisible);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void ADelayedInterstitialShowsTheCoverWithATurningSpinnerFirstAndHidesItWhenTheAdCloses()
    {
        using var kit = new AdsKit();
        kit.WaitUntilAnInterstitialCanShow();
        var cover = kit.ads.iInterstitial!.sceneObject;
        var loader = kit.ads.iLoader!.transform;
        Assert.False(cover.activeSelf);

        // The second argument is a delay in seconds: the cover comes up at once and the ad follows
        // 1 s later.
        Assert.True(kit.ads.ShowInterstitial(static () => { }, 1f));
        Assert.True(cover.activeSelf);
        // The start angle is kept because only the turn since then matters. The check below folds
        // a turn of -135 into 0 to 360, giving 225, since the remainder of a negative number stays
        // negative in C#.
        var angle = loader.localEulerAngles.Z;
        kit.host.RunFor(0.5f);
        Assert.False(kit.network.isShowingFullscreen);
        // Half a second at -270 degrees a second.
        Assert.Equal(360f - 135f, ((loader.localEulerAngles.Z - angle) % 360f + 360f) % 360f, 1f);
        // Brings the total to 1.1 s, just past the delay.
        kit.host.RunFor(0.6f);
        Assert.True(kit.network.isShowingFullscreen);

        kit.host.RunFor(5.1f);
        Assert.False(kit.ads.interstitialVisible);
        Assert.False(cover.activeSelf);
    }
}
