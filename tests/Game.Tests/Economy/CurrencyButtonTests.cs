/*
 * Checks a button that grants currency in return for currency, an interstitial ad or a rewarded
 * video. Load builds a canvas with the button, a currency manager and an ads manager, then runs
 * one frame so that presses work. Tests set the balance, press the button by its scene path and
 * compare the balances and visible parts. Because the ads manager has no ad unit ids, the ad cases
 * follow the paths where nothing can be shown.
 */
using Fendrel.Engine;
using static Fendrel.CurrencyButton;
using static Fendrel.CurrencyManager;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class CurrencyButtonTests
{
    private static SceneObject Bank()
    {
        var bank = new SceneObject("CurrencyManager");
        bank.AddComponent<CurrencyManager>();
        foreach (var (type, icon) in new[] { (CurrencyType.Gold, "coin"), (CurrencyType.Gem, "gem") })
        {
            var item = bank.AddComponent<CurrencyItem>();
            item.currencyType = type;
            item.iconCurrency = icon;
        }
        return bank;
    }

    /// <summary>
    /// The paths and parts of the button depend on this nesting: the child is placed under its
    /// parent before the component is added.
    /// </summary>
    private static T Part<T>(SceneObject parent, string name) where T : Component, new()
    {
        var child = new SceneObject(name, isRectTransform: true);
        child.transform.SetParent(parent.transform);
        return child.AddComponent<T>();
    }

    /// <summary>A screen canvas with one currency button, loaded beside the currency manager and a hub whose ads manager has no ad unit ids.</summary>
    private static CurrencyButton Load(HeadlessHost host, ObtainableBy way, int value, CurrencyType earned = CurrencyType.Gold,
        CurrencyType needed = CurrencyType.Gold, int price = 0)
    {
        var canvas = new SceneObject("Canvas", isRectTransform: true);
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Buy", isRectTransform: true);
        obj.transform.SetParent(canvas.transform);
        ((RectTransform)obj.transform).sizeDelta = new(400, 200);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        var button = obj.AddComponent<CurrencyButton>();
        // The button is fully configured before the scene loads, so its first frame already sees
        // the way of paying, the price and the labels.
        button.value = value;
        button.typeEarned = earned;
        button.obtainableBy = way;
        button.typeNeeded = needed;
        button.priceCurrency = price;
        button.textValue = Part<Text>(obj, "Value");
        button.rewardedIcon = Part<Image>(obj, "Rewarded");
        button.currencyIcon = Part<Image>(obj, "PriceIcon");
        button.priceText = Part<Text>(obj, "Price");
        var hub = KitScene.HubTree(KitScene.Config());
        var ads = new SceneObject("AdsManager");
        ads.transform.SetParent(hub.transform);
        ads.AddComponent<AdsManager>();
        var game = new SceneObject("Game");
        game.AddComponent<DataManager>();
        // All the roots enter in one load, so the managers are present when the button runs its
        // first frame.
        host.Engine.LoadScene("Test", [game, Bank(), canvas, hub]);
        host.Step();
        return button;
    }

    private static List<CurrencyType> Listen()
    {
        var heard = new List<CurrencyType>();
        // The event is static and carries only the currency type, not the amount, so the list
        // shows how many changes happened and in which currency.
        onCurrencyValueChange += heard.Add;
        return heard;
    }

    [Fact]
    public void ACurrencyPricedButtonPaysThenEarnsAndShowsItsPrice()
    {
        using var host = new HeadlessHost();
        var button = Load(host, ObtainableBy.Currency, value: 50, price: 30);
        // Setting the balance is silent, and Listen is called afterwards, so the list holds only
        // what the press causes.
        Instance!.SetCurrency(CurrencyType.Gold, 100);
        var heard = Listen();

        Assert.True(host.PressButton("Canvas/Buy"));

        // The price leaves first and the reward follows: 100 - 30 + 50 = 120. Both steps notify
        // separately, hence two Gold entries although one currency is involved.
        Assert.Equal(120, Instance.GetCurrency(CurrencyType.Gold));
        Assert.Equal([CurrencyType.Gold, CurrencyType.Gold], heard);
        Assert.Equal("50", button.textValue!.text);
        Assert.Equal("30", button.priceText!.text);
        Assert.True(button.priceText.sceneObject.activeSelf);
        Assert.True(button.currencyIcon!.sceneObject.activeSelf);
        // The price icon comes from the needed currency's item in the manager, here the coin set
        // up in Bank.
        Assert.Equal("coin", button.currencyIcon.sprite!.name);
        Assert.False(button.rewardedIcon!.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(27, 27, 0)]
    [InlineData(28, 0, 7)]
    [InlineData(40, 12, 7)]
    public void ACurrencyPricedButtonPaysOnlyWhenTheBalanceCoversThePrice(int gems, int gemsAfter, int goldAfter)
    {
        using var host = new HeadlessHost();
        Load(host, ObtainableBy.Currency, value: 7, needed: CurrencyType.Gem, price: 28);
        Instance!.SetCurrency(CurrencyType.Gem, gems);

        // PressButton reports that the button took the press, not that a purchase went through, so
        // it is true even with 27 gems against a price of 28.
        Assert.True(host.PressButton("Canvas/Buy"));

        // With 40 gems the price of 28 leaves 12 and earns 7 gold; with 27 neither balance moves.
        Assert.Equal(gemsAfter, Instance.GetCurrency(CurrencyType.Gem));
        Assert.Equal(goldAfter, Instance.GetCurrency(CurrencyType.Gold));
    }

    [Fact]
    public void AnInterstitialButtonPaysAtOnceWhenNoAdIsShownAndEachEnablingAddsAHandler()
    {
        using var host = new HeadlessHost();
        var button = Load(host, ObtainableBy.Inter, value: 25);

        host.PressButton("Canvas/Buy");
        // With no interstitial to show, the reward is paid within the press itself, without
        // waiting for a frame.
        Assert.Equal(25, Instance!.GetCurrency(CurrencyType.Gold));
        Assert.False(button.priceText!.sceneObject.activeSelf);
        Assert.False(button.rewardedIcon!.sceneObject.activeSelf);

        button.enabled = false;
        // Enabling again registers one more click handler, so the next press pays twice: 25 + 2 *
        // 25 = 75.
        button.enabled = true;
        host.PressButton("Canvas/Buy");
        Assert.Equal(75, Instance.GetCurrency(CurrencyType.Gold));
    }

    [Fact]
    public void ARewardedButtonShowsItsMarkAndPaysNothingWhenNoVideoIsReady()
    {
        using var host = new HeadlessHost();
        var button = Load(host, ObtainableBy.Rewarded, value: 25);
        var heard = Listen();

        Assert.True(host.PressButton("Canvas/Buy"));

        Assert.True(button.rewardedIcon!.sceneObject.activeSelf);
        // Unlike the interstitial case, a missing video means no reward, and the empty list shows
        // there was not even a change of zero.
        Assert.Equal(0, Instance!.GetCurrency(CurrencyType.Gold));
        Assert.Empty(heard);
    }
}
