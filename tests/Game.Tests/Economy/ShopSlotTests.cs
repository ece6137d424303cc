/*
 * Checks that shop slots charge the right price, apply their effect to the army or map, and keep
 * it across restarts and trips home. The tests start a game on a temporary folder, enter play, set
 * or add gold, step a frame and press a slot's button by its path. Results are then read from the
 * slot, the gold balance and the current map's spawn manager. Tests about persistence either open
 * a second run on the same folder or replace the map within one run.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;
using static Fendrel.CurrencyManager;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class ShopSlotTests
{
    private const string SHOP = "UI/InGame/ShopBand/";

    /// <summary>
    /// The state is already Playing when the press returns; the extra frame lets the new play
    /// session run once before a test looks at it.
    /// </summary>
    private static void Play(GameRun run)
    {
        run.host.Step();
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        Assert.Equal(Game.States.Playing, GameRun.game.state);
        run.host.Step();
    }

    private static SlotUpgrade Slot(GameRun run, string name) => run.host.Require(SHOP + name).GetComponent<SlotUpgrade>()!;

    /// <summary>
    /// Looked up on each access, so after a trip home it gives the spawn manager of the new map and
    /// not of the removed one.
    /// </summary>
    private static UnitSpawnManager Army => GameRun.game.map!.unitSpawnManager;

    /// <summary>What three purchases of the slot have done to the army or the map.</summary>
    private static void AssertThreePurchasesApplied(string name, int baseIncome)
    {
        // Unit and enemy limits start at one, so three purchases give 4. Income is compared with
        // the value read before buying. A slot name without a case here would pass unchecked.
        switch (name)
        {
            case "AddWarrior":
                Assert.Equal(4, Army.maxUnitTypeAmount[UnitBase.UnitType.Warrior]);
                Assert.Equal(4, Army.GetUnitTypeAmount(UnitBase.UnitType.Warrior));
                break;
            case "AddEnemy":
                Assert.Equal(4, Army.maxEnemyNumber);
                break;
            case "Income":
                Assert.Equal(baseIncome + 3, GameRun.game.map!.incomePerHit);
                break;
        }
    }

    [Theory]
    [InlineData("AddWarrior", 0)]
    [InlineData("AddEnemy", 1)]
    [InlineData("Income", 2)]
    public void PricesGrowByTwiceTheBaseAndARestartReappliesTheStoredPurchases(string name, int customEvent)
    {
        // Declared outside both runs so that the second one opens the data the first one stored.
        using var data = new TempFolder();
        int basePrice, baseIncome;
        using (var run = new GameRun(data))
        {
            Play(run);
            var slot = Slot(run, name);
            // A slot at level one costs twice its base price, so halving recovers the base used in
            // the expectations below.
            basePrice = slot.price / 2;
            baseIncome = GameRun.game.map!.incomePerHit;
            var shown = new List<int> { slot.price };
            for (var i = 0; i < 3; i++)
            {
                // Adding exactly the price leaves the starting 50 gold untouched, which is why 50
                // remains after three purchases.
                CurrencyManager.Instance!.AddCurrency(CurrencyType.Gold, slot.price);
                run.host.Step();
                Assert.True(run.host.PressButton(SHOP + name));
                // Read from the label with no frame in between, so the text has to change within
                // the press itself.
                shown.Add(int.Parse(slot.tPrice!.text));
            }
            // The price is 2 * base * level: with a base of 10 the label would run 20, 40, 60, 80
            // for levels one to four.
            Assert.Equal([2 * basePrice, 4 * basePrice, 6 * basePrice, 8 * basePrice], shown);
            Assert.Equal(50, GameRun.gold);
            AssertThreePurchasesApplied(name, baseIncome);
            Assert.Equal(3, FDManager.instance!.analyticsManager!.GetSession().events["custom_event_" + customEvent]);
            Assert.Empty(run.errors);
        }
        // Nothing is bought in this run, so level four, its price and the effects can come only
        // from the stored purchases.
        using (var run = new GameRun(data))
        {
            Play(run);
            var slot = Slot(run, name);
            Assert.Equal(4, slot.currentUpgradeLevel);
            Assert.Equal((8 * basePrice).ToString(), slot.tPrice!.text);
            AssertThreePurchasesApplied(name, baseIncome);
        }
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void APurchaseNeedsAtLeastThePriceInGold(int surplus, bool bought)
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        Play(run);
        var slot = Slot(run, "AddMage");
        var price = slot.price;
        var bank = CurrencyManager.Instance!;
        bank.SetCurrency(CurrencyType.Gold, price + surplus);
        run.host.Step();

        Assert.Equal(bought, run.host.PressButton(SHOP + "AddMage"));

        // The refused case runs with a surplus of -1, so the untouched balance is price - 1; the
        // accepted case pays down to zero.
        Assert.Equal(bought ? 0 : price - 1, bank.GetCurrency(CurrencyType.Gold));
        Assert.Equal(bought ? 2 : 1, slot.currentUpgradeLevel);
        Assert.Equal(bought ? 1 : 0, GameRun.game.menuGame.unitCounters.Count(c => c.unitType == UnitBase.UnitType.Mage && c.sceneObject.activeSelf));
        // The unit counter appears with the purchase, but the Mage itself is looked for one frame
        // later.
        run.host.Step();
        Assert.Equal(bought ? 1 : 0, Army.GetUnitTypeAmount(UnitBase.UnitType.Mage));
    }

    [Fact]
    public void TheGoldDisplayCountsToTheBalanceAfterAPurchase()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        Play(run);
        var label = run.host.Require("UI/InGame/GoldDisplay/Amount").GetComponent<RichText>()!;
        run.host.RunFor(0.3f);
        Assert.Equal("50", label.text);

        CurrencyManager.Instance!.AddCurrency(CurrencyType.Gold, 1950);
        run.host.Step();
        var counting = int.Parse(label.text, System.Globalization.NumberStyles.AllowThousands);
        // The balance went from 50 to 2000, so after one frame a label that is still counting lies
        // strictly between the two.
        Assert.InRange(counting, 51, 1999);
        Assert.True(run.host.PressButton(SHOP + "AddWarrior"));
        run.host.RunFor(0.3f);

        Assert.Equal(GameRun.gold.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), label.text);
        Assert.True(GameRun.gold < 2000);
    }

    [Fact]
    public void EveryTripHomeKeepsTheBoughtWavesIncomeAndSoldiersOnTheNextMap()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        Play(run);
        var baseIncome = GameRun.game.map!.incomePerHit;
        foreach (var name in new[] { "AddEnemy", "AddEnemy", "Income", "Income", "AddWarrior" })
        {
            // Set afresh for each purchase, because the second AddEnemy and the second Income cost
            // more than the first.
            GameRun.gold = Slot(run, name).price;
            run.host.Step();
            Assert.True(run.host.PressButton(SHOP + name));
        }
        AssertCarried();

        // Two trips rather than one, so that purchases applied twice or dropped on a later map
        // would show up as a wrong number.
        for (var trip = 0; trip < 2; trip++)
        {
            var before = GameRun.game.map;
            Assert.True(run.host.PressButton("UI/InGame/BackButton"));
            run.host.Step();
            Assert.True(run.host.PressButton("UI/Home/PlayButton"));
            run.host.RunFor(0.5f);
            Assert.NotSame(before, GameRun.game.map);
            AssertCarried();
        }
        Assert.Empty(run.errors);

        // Two AddEnemy, two Income and one AddWarrior on starting values of 1, base and 1 give 3,
        // base + 2 and 2. It reads the current map each time it is called.
        void AssertCarried()
        {
            Assert.Equal(3, Army.maxEnemyNumber);
            Assert.Equal(3, Army.enemies.Count);
            Assert.Equal(baseIncome + 2, GameRun.game.map!.incomePerHit);
            Assert.Equal(2, Army.GetUnitTypeAmount(UnitBase.UnitType.Warrior));
        }
    }
}
