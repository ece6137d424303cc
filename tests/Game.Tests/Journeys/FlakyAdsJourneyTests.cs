using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>A session played by the bot against an ad network that often fails to load or to show.</summary>
[Collection("Engine")]
public sealed class FlakyAdsJourneyTests
{
    // The longest a full-screen ad may hold game time: a rewarded video runs ten seconds.
    private const double LongestStop = 12.0;
    // Long enough for a few bosses, and so a few chests the bot may claim with a video.
    private const float PlayedSeconds = 600f;
    // The bot asks for a video at about one claim in three, and only when one has loaded: if none was asked for
    // in the first stretch, play goes on until one is.
    private const float LongestWaitForAVideo = 900f;

    [Fact]
    public void FailingAdsNeverFreezeTheGameAndEveryClosedAdGivesTheTimeBack()
    {
        using var data = new TempFolder();
        using var run = new BotJourney(data, seed: 5, new KitOptions { Ads = AdsMode.Flaky });
        run.host.Step();
        var clock = run.host.Engine.Clock;
        var ads = FDManager.instance!.adsManager!;
        double lastGameTime = clock.time, stoppedSince = clock.unscaledTime, longestStop = 0;
        var framesWithAd = 0;
        var rewardedAsks = 0;
        Button? lastTapped = null;
        var wrongScale = new List<string>();
        run.AfterFrame += () =>
        {
            if (clock.time > lastGameTime) stoppedSince = clock.unscaledTime;
            lastGameTime = clock.time;
            longestStop = Math.Max(longestStop, clock.unscaledTime - stoppedSince);
            if (run.bot.lastButton != lastTapped && (lastTapped = run.bot.lastButton) == GameRun.menuGame.goldChestUI.bClaimRewarded) rewardedAsks++;
            if (ads.IsInterstitialOrRewardedVisible()) framesWithAd++;
            else if (clock.timeScale != 1f) wrongScale.Add($"time scale {clock.timeScale} at {clock.unscaledTime:F1} s with no ad on screen");
        };

        run.PlayUntil(static () => false, maxGameSeconds: PlayedSeconds, maxRealSeconds: 1200f);
        run.PlayUntil(() => rewardedAsks > 0, maxGameSeconds: LongestWaitForAVideo, maxRealSeconds: 1200f);

        Assert.True(clock.time >= PlayedSeconds - 0.1, $"only {clock.time:F0} s of game time in {clock.unscaledTime:F0} s");
        Assert.True(longestStop < LongestStop, $"game time stood still for {longestStop:F1} s");
        Assert.Empty(wrongScale);
        Assert.True(framesWithAd > 0, "no ad was ever on screen");
        Assert.True(FDManager.instance.dataManager!.GetInterstitialsNb() > 0, "no interstitial was shown");
        Assert.True(rewardedAsks > 0, "the bot never asked for a rewarded video");
        Assert.True(GameRun.data.GetLevel() >= 2, $"level {GameRun.data.GetLevel()}");
        Assert.True(run.lowestGold >= 0);
        Assert.Empty(run.errors);
    }
}
