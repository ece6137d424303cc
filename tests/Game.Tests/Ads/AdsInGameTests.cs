/*
 * Runs the whole game with the local ad network and checks what buying and chest claims do around
 * ads. Play brings a run to the point where both ad formats are ready; the tests then press
 * buttons by their path in the scene, let time run and read gold, music and time scale. They cover
 * an ad that fails to display, an interstitial that is shown, and a rewarded video closed early
 * and then one watched to its end.
 */
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class AdsInGameTests
{
    private const string CLOSE = "FDManager/AdsManager/AdNetwork/AdCanvas/Fullscreen/Close";

    /// <summary>The shipped game with a network that always fills; in play, past the run's first (refused) request and the pacing delay.</summary>
    private static AdsManager Play(GameRun run)
    {
        var ads = FDManager.instance!.adsManager!;
        // A fill rate of 1 takes chance out of filling requests; it is set before the host's first
        // step here.
        ads.GetComponentInChildren<LocalAdNetwork>()!.settings!.fillRate = 1f;
        run.host.Step();
        FDManager.instance.fdConfig.InterstitialInterval = 1f;
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        Assert.Equal(Game.States.Playing, GameRun.game.state);
        Assert.True(run.host.RunUntil(() => ads.IsInterstitial() && ads.IsRewardBasedVideo(), 5f));
        return ads;
    }

    /// <summary>
    /// Allies come first, then enemies; snapshots are compared place by place, so they match only
    /// if the order holds as well.
    /// </summary>
    private static Vector3[] UnitPositions() =>
        [.. GameRun.spawner.allies.Keys.Select(static u => u.transform.position), .. GameRun.spawner.enemies.Select(static u => u.transform.position)];

    private static AudioSource Music() => FDManager.instance!.soundManager!.GetComponentsInChildren<AudioSource>().Single(static a => a.name == "AudioSourceMusics");

    [Fact]
    public void APurchaseWhoseAdFailsToDisplayIsPaidAndTheMusicGoesOn()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data, kit: new KitOptions { Ads = AdsMode.Flaky });
        var network = FDManager.instance!.adsManager!.GetComponentInChildren<LocalAdNetwork>()!;
        // Loading must succeed for Play to finish, so the display failure is switched on only
        // after it.
        network.settings!.flakyLoadFailRate = 0f;
        var ads = Play(run);
        network.settings.flakyDisplayFailRate = 1f;
        run.host.RunFor(2f);
        var slot = run.host.Require("UI/InGame/ShopBand/AddWarrior").GetComponent<SlotUpgrade>()!;
        // Exactly the price, so a balance of 0 later shows that the slot was paid for.
        GameRun.gold = slot.price;
        // The button sees the gold on its next frame.
        run.host.Step();

        Assert.True(run.host.PressButton("UI/InGame/ShopBand/AddWarrior"));
        run.host.Step();

        Assert.Equal(2, slot.currentUpgradeLevel);
        Assert.Equal(0, GameRun.gold);
        Assert.True(Music().isPlaying);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ads.IsInterstitialOrRewardedVisible());
        Assert.Empty(run.errors);
    }

    [Fact]
    public void BuyingBehindAnInterstitialFreezesTheBattleAndTheMusicUntilTheAdClosesThenPaysAndPlayGoesOn()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var ads = Play(run);
        run.host.RunFor(2f);
        GameRun.gold = 10_000;
        // The shop's buttons see the new balance in the next frame.
        run.host.Step();
        Assert.True(Music().isPlaying);

        Assert.True(run.host.PressButton("UI/InGame/ShopBand/AddWarrior"));
        run.host.Step();
        // Taken once the ad is up; after 2 s of host time, positions and Time.time must be exactly
        // these.
        var frozen = UnitPositions();
        var gameTime = Time.time;
        Assert.True(ads.interstitialVisible);
        Assert.Equal(10_000, GameRun.gold);
        Assert.False(Music().isPlaying);
        run.host.RunFor(2f);
        Assert.Equal(frozen, UnitPositions());
        Assert.Equal(gameTime, Time.time);
        Assert.False(run.host.TapPlayArea());

        // With the 2 s before, 5.2 s have passed, by which the ad must be gone without a press on
        // its close button.
        run.host.RunFor(3.2f);
        Assert.False(ads.interstitialVisible);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Music().isPlaying);
        Assert.True(GameRun.gold < 10_000);
        // The battle goes on: a soldier that stood idle when the ad came walks to the next enemy.
        Assert.True(run.host.RunUntil(() => !frozen.SequenceEqual(UnitPositions()[..frozen.Length]), 10f), "nothing moved after the ad closed");
        Assert.Empty(run.errors);
    }

    [Fact]
    public void AWatchedVideoAtTheChestPaysFourTimesItsGoldAndAnEarlyCloseNothing()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        Play(run);
        var chest = GameRun.menuGame.goldChestUI;
        chest.DisplayChestButton();
        run.host.RunFor(0.3f);
        Assert.True(run.host.PressButton("UI/InGame/GoldChest/Chest"));
        run.host.RunFor(0.3f);
        var share = chest.goldAmountInChest;
        // Gold the battle pays comes in small hits; the chest pays in shares.
        var chestPayments = new List<int>();
        var last = GameRun.gold;
        CurrencyManager.onCurrencyValueChange += _ =>
        {
            // Smaller gains are left out but still move last, so a later payment is measured from
            // the newest balance.
            if (GameRun.gold - last >= share) chestPayments.Add(GameRun.gold - last);
            last = GameRun.gold;
        };

        Assert.True(run.host.PressButton("UI/InGame/GoldChest/Panel/ClaimRewarded"));
        run.host.RunFor(2f);
        Assert.True(run.host.PressButton(CLOSE));
        run.host.RunFor(1f);
        Assert.Empty(chestPayments);
        Assert.Equal(share, chest.goldAmountInChest);

        // The second claim needs a loaded video, so the test waits up to 3 s for one.
        Assert.True(run.host.RunUntil(() => FDManager.instance!.adsManager!.IsRewardBasedVideo(), 3f));
        Assert.True(run.host.PressButton("UI/InGame/GoldChest/Panel/ClaimRewarded"));
        run.host.RunFor(10.2f);
        run.host.RunFor(1f);
        // The gold comes in two payments: with a share of 10, first 30 and then 10, which makes
        // four shares.
        Assert.Equal([3 * share, share], chestPayments);
        // Both videos count, although the first paid nothing.
        Assert.Equal(2, FDManager.instance!.dataManager!.GetRewardedsNb());
    }
}
