using Fendrel.Engine;

namespace Fendrel;

/// <summary>The win screen: its next button goes back Home and restarts the gold at exactly 50.</summary>
public sealed class MenuWin : AMenu
{
    private const int RESTART_GOLD = 50;

    public Button bNext = null!;

    protected override void Start() => bNext.onClick.AddListener(() => fdManager!.adsManager!.ShowInterstitial(Next));

    private static void Next()
    {
        GAME!.state = Game.States.Home;
        var currency = CurrencyManager.Instance!;
        var gold = currency.GetCurrency(CurrencyManager.CurrencyType.Gold);
        currency.AddCurrency(CurrencyManager.CurrencyType.Gold, RESTART_GOLD - gold);
    }
}
