/*
 * Checks the currency manager's balances, storage, change event, icons and single-instance rule.
 * Bank builds a manager object with its items, and LoadBank puts it in a scene and returns the
 * static Instance. No frame runs until a test calls Step, so tests can change balances before the
 * manager's first-frame refresh. Instance and the change event are static, hence the Engine
 * collection, which keeps these tests from running in parallel with others in it.
 */
using Fendrel.Engine;
using static Fendrel.CurrencyManager;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class CurrencyManagerTests
{
    /// <summary>
    /// The items go on in the order given, and the first-frame refresh reports them in that same
    /// order.
    /// </summary>
    private static SceneObject Bank(params (CurrencyType type, string icon)[] items)
    {
        var bank = new SceneObject("CurrencyManager");
        bank.AddComponent<CurrencyManager>();
        foreach (var (type, icon) in items)
        {
            var item = bank.AddComponent<CurrencyItem>();
            item.currencyType = type;
            item.iconCurrency = icon;
        }
        return bank;
    }

    private static CurrencyManager LoadBank(HeadlessHost host, List<CurrencyType>? heard = null)
    {
        KitScene.Load(host, null, Bank((CurrencyType.Gold, "coin"), (CurrencyType.Gem, "gem")));
        // The listener joins after loading but before the first frame, so it hears the refresh
        // made by the first Step.
        if (heard is not null) onCurrencyValueChange += heard.Add;
        return Instance!;
    }

    [Theory]
    [InlineData(10, -25, 0)]
    [InlineData(10, -10, 0)]
    [InlineData(10, 5, 15)]
    [InlineData(int.MaxValue - 1, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue, 0)]
    public void AddCurrencyClampsToTheValidRangeAndStoresTheBalance(int start, int change, int expected)
    {
        // The cases cover both ends of the range. Plain int addition would wrap for int.MaxValue -
        // 1 plus 10, yet the balance must stop at int.MaxValue; 10 minus 25 must stop at 0.
        using var host = new HeadlessHost();
        var bank = LoadBank(host);
        bank.SetCurrency(CurrencyType.Gold, start);

        bank.AddCurrency(CurrencyType.Gold, change);

        Assert.Equal(expected, bank.GetCurrency(CurrencyType.Gold));
        // Reads the stored value straight from Prefs, so a balance kept only in memory would fail.
        Assert.Equal(expected, Prefs.GetInt("CURRENCY_GOLD1"));
        Assert.Equal(0, bank.GetCurrency(CurrencyType.Gem));
    }

    [Theory]
    [InlineData(30, 30, true)]
    [InlineData(29, 30, false)]
    [InlineData(0, 0, true)]
    public void CanBuyWhenTheBalanceCoversThePrice(int balance, int price, bool expected)
    {
        using var host = new HeadlessHost();
        var bank = LoadBank(host);
        bank.SetCurrency(CurrencyType.Gold, balance);

        // CanBuy takes the price as a negative change: 30 with -30 leaves 0 and is allowed, 29
        // with -30 would leave -1 and is refused.
        Assert.Equal(expected, bank.CanBuy(CurrencyType.Gold, -price));
    }

    [Fact]
    public void ListenersHearEveryAddInOrderButNotASilentSet()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        void First(CurrencyType t) => journal.Add("first:" + t);
        void Second(CurrencyType t) => journal.Add("second:" + t);
        var bank = LoadBank(host);
        onCurrencyValueChange += First;
        onCurrencyValueChange += Second;

        // SetCurrency raises no event, so this change must be missing from the journal.
        bank.SetCurrency(CurrencyType.Gold, 40);
        bank.AddCurrency(CurrencyType.Gem, 3);
        onCurrencyValueChange -= First;
        // Adding zero still notifies, and only the second listener is left to hear it.
        bank.AddCurrency(CurrencyType.Gold, 0);

        Assert.Equal(["first:Gem", "second:Gem", "second:Gold"], journal);
        Assert.Equal(40, bank.GetCurrency(CurrencyType.Gold));
    }

    [Fact]
    public void FirstFrameRefreshesEachItemInOrderAndRepairsAnOutOfRangeBalance()
    {
        using var host = new HeadlessHost();
        var heard = new List<CurrencyType>();
        var bank = LoadBank(host, heard);
        // SetCurrency accepts a negative value as it is; the refresh in the next Step brings it
        // back to 0.
        bank.SetCurrency(CurrencyType.Gem, -5);

        host.Step();

        Assert.Equal([CurrencyType.Gold, CurrencyType.Gem], heard);
        Assert.Equal(0, bank.GetCurrency(CurrencyType.Gem));
    }

    [Fact]
    public void BalancesSurviveARestart()
    {
        using var data = new TempFolder();
        // Both hosts share one data folder, and disposing the first before creating the second
        // plays the part of a restart.
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = data.Path }))
        {
            LoadBank(host).AddCurrency(CurrencyType.Gold, 50);
            host.Step();
        }
        using (var host = new HeadlessHost(new EngineOptions { DataDirectory = data.Path }))
        {
            // The static Instance must not outlive the first host, or the second would work with a
            // dead manager.
            Assert.Null(Instance);
            Assert.Equal(50, LoadBank(host).GetCurrency(CurrencyType.Gold));
        }
    }

    [Fact]
    public void ASecondManagerWarnsAndGoesTheFirstStaysUntilDestroyed()
    {
        using var host = new HeadlessHost();
        var bank = LoadBank(host);

        var duplicate = host.Scene.Add(Bank((CurrencyType.Gold, "other")));
        host.Step();

        // The whole duplicate object goes, including its item with the other icon, not just the
        // extra manager component.
        Assert.True(duplicate.isDestroyed);
        Assert.Same(bank, Instance);
        Assert.Contains(host.LogEntries, static e => e.level == LogLevel.Warning && e.message == "A singleton can only be instantiated once!");

        // Immediate destruction clears Instance without a further frame, so a later manager can
        // take its place.
        Component.DestroyImmediate(bank.sceneObject);
        Assert.Null(Instance);
    }

    [Theory]
    [InlineData(CurrencyType.Gold, "coin")]
    [InlineData(CurrencyType.Gem, "gem")]
    [InlineData(CurrencyType.None, null)]
    public void IconComesFromTheFirstMatchingItemOrIsMissingWithAnError(CurrencyType type, string? expected)
    {
        using var host = new HeadlessHost();
        var bank = LoadBank(host);

        Assert.Equal(expected, bank.GetCurrencyIcon(type));
        // The error must be logged exactly when no icon is found; a successful lookup has to stay
        // silent.
        Assert.Equal(expected is null,
            host.LogEntries.Any(e => e.level == LogLevel.Error && e.message == $"There isn't currency item : {type} on the currency manager component"));
    }
}
