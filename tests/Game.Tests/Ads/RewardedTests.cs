/*
 * Checks rewarded videos, and for both full-screen formats the handling of time, counters and
 * revenue records. ShowRewarded answers through a callback that gets true only when the video ran
 * to its end; the tests collect the answers in a list, so a second answer would also fail them. A
 * video lasts about 10 s and closes by itself, while pressing Close ends it early.
 */
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class RewardedTests
{
    [Theory]
    [InlineData(3f, false)]
    [InlineData(null, true)]
    public void TheRewardIsEarnedOnlyByWatchingToTheEnd(float? closedAfter, bool earned)
    {
        using var kit = new AdsKit();
        kit.WaitUntilReady();
        var results = new List<bool>();

        Assert.True(kit.ads.ShowRewarded(results.Add));
        // Without an early close this stops just short of the end, where progress is nearly full
        // and no answer has come; the 0.2 s that follow carry it past 10 s.
        kit.host.RunFor(closedAfter ?? 9.9f);
        Assert.True(kit.ads.rewardedVisible);
        Assert.Empty(results);
        if (closedAfter is null)
        {
            Assert.InRange(kit.network.overlay.progress, 0.97f, 1f);
            kit.host.RunFor(0.2f);
        }
        else
        {
            Assert.True(kit.host.PressButton(AdsKit.CLOSE));
        }

        Assert.Equal([earned], results);
        Assert.False(kit.ads.rewardedVisible);
        Assert.False(kit.network.overlay.fullscreenShown);
    }

    [Fact]
    public void WithoutAReadyVideoTheRequestGetsFalseAtOnce()
    {
        // No load is ever filled, and three seconds give the first attempts time to fail.
        using var kit = new AdsKit(settings: static s => s.fillRate = 0f);
        kit.host.RunFor(3f);
        var results = new List<bool>();

        Assert.False(kit.ads.IsRewardBasedVideo());
        Assert.False(kit.ads.ShowRewarded(results.Add));
        Assert.Equal([false], results);
        Assert.False(kit.network.isShowingFullscreen);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void AFullScreenAdStopsGameTimeAndGivesBackTheScaleItFoundThenIsCountedReportedAndPaid(string format)
    {
        using var kit = new AdsKit();
        kit.WaitUntilAnInterstitialCanShow();
        // A scale other than 1 is needed: code that simply reset the time to normal speed would
        // otherwise pass.
        Time.timeScale = 0.75f;

        Assert.True(format == "interstitial" ? kit.ads.ShowInterstitial(static () => { }) : kit.ads.ShowRewarded(static _ => { }));
        kit.host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(kit.ads.IsInterstitialOrRewardedVisible());
        var gameTime = Time.time;
        kit.host.RunFor(2f);
        Assert.Equal(gameTime, Time.time);

        // Together with the 2 s above this outlasts both formats, about 5 s for an interstitial
        // and 10 s for a video.
        kit.host.RunFor(10f);
        Assert.False(kit.ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(0.75f, Time.timeScale);

        var store = kit.hub.dataManager!;
        // Compares both counters at once, so an ad counted under the wrong format fails too.
        Assert.Equal(format == "interstitial" ? (1, 0) : (0, 1), (store.GetInterstitialsNb(), store.GetRewardedsNb()));
        Assert.Equal(1, kit.session.events[format + "_show"]);
        var record = Assert.Single(format == "interstitial" ? kit.session.ads_interstitial : kit.session.ads_rewarded);
        var expected = format == "interstitial" ? (AdsKit.INTERSTITIAL, 0.01f) : (AdsKit.REWARDED, 0.02f);
        Assert.Equal(expected, (record.ad_unit_id, record.revenue));
        Assert.Equal(("FR", "LocalNetwork"), (record.country_code, record.network_name));
        Assert.False(string.IsNullOrEmpty(record.creative_id));
    }

    [Fact]
    public void ATapOnTheAdCountsAClickOfItsFormat()
    {
        using var kit = new AdsKit();
        kit.WaitUntilReady();
        Assert.True(kit.ads.ShowRewarded(static _ => { }));
        kit.host.Step();

        Assert.True(kit.host.PressButton(AdsKit.CARD));

        Assert.Equal(1, kit.session.events["rewarded_click"]);
        // An event that did not happen has no key at all, so the test looks for the key rather
        // than a zero.
        Assert.False(kit.session.events.ContainsKey("interstitial_click"));
    }
}
