/*
 * Checks the gold chest offered in battle: how its amount is worked out, how it is claimed and how
 * its panel opens and closes. Play starts a battle with a fixed income and gauge size, and
 * NextDrawIs fixes the random part, so amounts can be compared exactly. DisplayChestButton adds a
 * share to the chest, and a claim sends coins and pays later. GoldChanges records the payments
 * with their times, since the chest is emptied before the gold arrives.
 */
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;
using static Fendrel.CurrencyManager;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class GoldChestTests
{
    private const string CHEST = "UI/InGame/GoldChest/";

    private static GoldChestUI Play(GameRun run)
    {
        run.host.Step();
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        run.host.Step();
        var map = GameRun.game.map!;
        // The share depends on these two values, so they are pinned after the battle has started
        // and before a chest is shown.
        map.incomePerHit = 2;
        GameRun.game.menuGame.sliderBoss.GetComponent<Slider>()!.maxValue = 10;
        return GameRun.game.menuGame.goldChestUI;
    }

    /// <summary>Seeds the engine's generator so that the chest's next draw in [1, 50) is <paramref name="draw"/>.</summary>
    private static void NextDrawIs(int draw)
    {
        // Tries seeds from 0 until the first draw matches. This relies on the engine's Random
        // giving the same first draw for a seed as RandomSource, and it would not end for a number
        // outside 1 to 49.
        var seed = 0;
        while (new RandomSource(seed).Range(1, 50) != draw) seed++;
        Random.InitState(seed);
    }

    /// <summary>Every gold change from now on, with the game time it happened at.</summary>
    private static List<(float time, int change)> GoldChanges()
    {
        var changes = new List<(float, int)>();
        // The event carries no amount, so each change is the difference from the gold seen at the
        // previous one.
        var last = GameRun.gold;
        onCurrencyValueChange += type =>
        {
            if (type != CurrencyType.Gold) return;
            changes.Add((Time.time, GameRun.gold - last));
            last = GameRun.gold;
        };
        return changes;
    }

    /// <summary>
    /// Coins in flight are children of this object, so the child count tells how many are still
    /// under way.
    /// </summary>
    private static int Coins(GameRun run) => run.host.Require("Game/Coins").transform.childCount;

    [Theory]
    [InlineData(1, 207)]
    [InlineData(7, 124)]
    public void AShareComesFromTheGaugeSizeTheIncomeTheLevelAndADraw(int level, int share)
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var chest = Play(run);
        FDBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level);
        // The draw of 7 is simply added: 207 is 200 + 7 at level 1, and 124 is 117 + 7 at level 7.
        NextDrawIs(7);

        chest.DisplayChestButton();

        Assert.Equal(share, chest.goldAmountInChest);
        Assert.Equal(share.ToString(), chest.tAmount!.text);
        // The second label shows three times the share, the extra that a rewarded claim pays on
        // top of the chest.
        Assert.Equal((3 * share).ToString(), chest.tAmountRewarded!.text);
        Assert.True(chest.sceneObject.activeSelf);
    }

    [Fact]
    public void APlainClaimSendsCoinsAndPaysTheChestOnceAfterTheDelayWhileTheChestHides()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var host = run.host;
        var chest = Play(run);
        NextDrawIs(7);
        chest.DisplayChestButton();
        host.RunFor(0.3f);
        Assert.Equal(Vector3.One, chest.transform.localScale);

        // Showing a chest that is already visible adds a new share to the unclaimed one and does
        // not replay the appearing animation.
        chest.DisplayChestButton();
        Assert.False(Tweens.IsTweening(chest.transform));
        Assert.Equal(Vector3.One, chest.transform.localScale);
        var g = chest.goldAmountInChest;
        Assert.Equal(g.ToString(), chest.tAmount!.text);
        // The second draw is not fixed, so the new share is only known to be 200 plus a number
        // below 50.
        Assert.InRange(g, 207 + 200, 207 + 249);

        Assert.True(host.PressButton(CHEST + "Chest"));
        host.RunFor(0.3f);
        var changes = GoldChanges();
        Assert.True(host.PressButton(CHEST + "Panel/Claim"));
        var claimedAt = Time.time;

        // One coin stands for 5 gold, up to 50 coins. The amount is at least 407 here, which would
        // give 81, so the cap applies.
        Assert.Equal(Math.Min(g / 5, 50), Coins(run));
        // The chest is emptied at the claim, before the gold is paid, so the same amount cannot be
        // claimed twice during the delay.
        Assert.Equal(0, chest.goldAmountInChest);
        host.RunFor(1f);

        // Only changes equal to the chest's amount are counted, which leaves out smaller income
        // from the running battle.
        var payment = Assert.Single(changes, c => c.change == g);
        Assert.InRange(payment.time - claimedAt, 0.8f - 1e-3f, 0.8f + 2f / 60f);
        Assert.False(chest.sceneObject.activeSelf);
        Assert.Equal(0, Coins(run));
    }

    [Fact]
    public void ARewardedClaimPaysNothingWhenRefusedAndFourTimesTheChestInTwoPaymentsWhenEarned()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var host = run.host;
        var chest = Play(run);
        NextDrawIs(7);
        chest.DisplayChestButton();
        host.RunFor(0.3f);
        Assert.True(host.PressButton(CHEST + "Chest"));
        host.RunFor(0.3f);
        var changes = GoldChanges();

        Assert.True(host.PressButton(CHEST + "Panel/ClaimRewarded"));
        host.RunFor(1f);
        // Battle income may still arrive, so the check looks only for changes as large as the
        // chest.
        Assert.DoesNotContain(changes, static c => c.change >= 207);
        Assert.Equal(207, chest.goldAmountInChest);
        Assert.True(chest.sceneObject.activeSelf);

        // Calling the claim directly with true takes the place of a video watched to its end.
        chest.ClaimReward(true);
        var claimedAt = Time.time;
        // The two payments send their own coins: 621 / 5 is 124, cut to 50, and 207 / 5 is 41 in
        // whole numbers.
        Assert.Equal(50 + 41, Coins(run));
        host.RunFor(1f);

        var payments = changes.Where(static c => c.change >= 207).ToList();
        // The bonus of 3 * 207 = 621 comes before the chest's own 207, together four times the
        // chest.
        Assert.Equal([621, 207], payments.Select(static c => c.change));
        Assert.All(payments, c => Assert.InRange(c.time - claimedAt, 0.8f - 1e-3f, 0.8f + 2f / 60f));
    }

    [Fact]
    public void TheOpenPanelCoversTheChestAndClosesOnATapAroundItWhileTapsDuringAMoveDoNothing()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var host = run.host;
        var chest = Play(run);
        chest.DisplayChestButton();
        host.RunFor(0.3f);
        var panel = chest.popUp!;

        Assert.True(host.PressButton(CHEST + "Chest"));
        // This press falls while the panel is still opening and must be ignored, so the panel ends
        // fully open.
        Assert.True(host.PressButton(CHEST + "Chest"));
        host.RunFor(0.3f);
        Assert.Equal(Vector3.One, panel.localScale);

        var dim = ((RectTransform)chest.bClose!.transform).screenRect;
        // A point 5 percent in from the left edge of the closing area, at mid height, lies beside
        // the panel's frame.
        var besideFrame = new Vector2(dim.x + dim.width * 0.05f, dim.center.Y);
        // A tap on the title lands inside the panel and must not reach the closing area behind it.
        host.Tap(((RectTransform)panel.Find("Title")!).screenRect.center);
        host.RunFor(0.3f);
        Assert.Equal(Vector3.One, panel.localScale);

        Assert.False(host.PressButton(CHEST + "Chest"));
        host.Tap(besideFrame);
        // The second tap arrives during the closing move and must neither stop nor reverse it.
        host.Tap(besideFrame);
        host.RunFor(0.3f);
        Assert.Equal(Vector3.Zero, panel.localScale);
    }
}
