/*
 * Awake hides the icons and the price, then finds the currency manager and the Button on this
 * object; OnEnable picks one setup by obtainableBy, which hangs a press handler on that button.
 * Each handler that pays out ends in Earn, so the gain goes through CurrencyManager.AddCurrency
 * and is clamped, stored and announced. The setups rely on what Awake found, so Awake has to come
 * first.
 */
using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// A button that gives the player an amount of a currency: after an interstitial, after a rewarded video
/// watched to its reward, or in exchange for a price in a currency.
/// </summary>
public sealed class CurrencyButton : FDBehaviour
{
    public enum ObtainableBy
    {
        Inter,
        Rewarded,
        Currency,
    }

    /// <summary>
    /// Read again at each press, while its label is written once in Awake: a later change alters
    /// the payout but not the text.
    /// </summary>
    public int value;
    public Text? textValue;
    public CurrencyManager.CurrencyType typeEarned;
    public ObtainableBy obtainableBy;
    public Image? rewardedIcon;
    public CurrencyManager.CurrencyType typeNeeded;
    public int priceCurrency;
    public Image? currencyIcon;
    public Text? priceText;

    private CurrencyManager? _currencyManager;

    /// <summary>
    /// Stays null when Awake stops for lack of a manager; the setups then add no handler.
    /// </summary>
    [NonSerialized] public Button? button;

    protected override void Awake()
    {
        base.Awake();
        rewardedIcon?.sceneObject.SetActive(false);
        currencyIcon?.sceneObject.SetActive(false);
        if (textValue is not null) textValue.text = value.ToString(CultureInfo.InvariantCulture);
        ActivePriceText(false);
        _currencyManager = CurrencyManager.Instance;
        if (_currencyManager is null)
        {
            Log.Error("There is no Currency manager in this scene");
            enabled = false;
            return;
        }
        button = GetComponent<Button>();
    }

    // Every enabling adds one more press handler; none is ever removed.
    protected override void OnEnable()
    {
        switch (obtainableBy)
        {
            case ObtainableBy.Inter: SetupInter(); break;
            case ObtainableBy.Rewarded: SetupRewarded(); break;
            case ObtainableBy.Currency: SetupCurrency(); break;
            default: throw new ArgumentOutOfRangeException(nameof(obtainableBy), obtainableBy, "unknown way to obtain a currency");
        }
    }

    private void SetupInter() =>
        button?.onClick.AddListener(() => fdManager!.adsManager!.ShowInterstitial(Earn, -1, false));

    private void SetupRewarded()
    {
        rewardedIcon?.sceneObject.SetActive(true);
        button?.onClick.AddListener(() => fdManager!.adsManager!.ShowRewarded(rewarded =>
        {
            // An ad that ends without its reward pays nothing.
            if (rewarded) Earn();
        }));
    }

    private void SetupCurrency()
    {
        ActivePriceText(true);
        if (currencyIcon is not null)
        {
            currencyIcon.sceneObject.SetActive(true);
            var icon = _currencyManager!.GetCurrencyIcon(typeNeeded);
            currencyIcon.sprite = icon is null ? null : Sprite.Named(icon);
        }
        if (priceText is not null) priceText.text = priceCurrency.ToString(CultureInfo.InvariantCulture);
        button?.onClick.AddListener(() =>
        {
            var manager = _currencyManager!;
            // A balance equal to the price is enough: 50 - 50 = 0 goes on, 50 - 51 = -1 stops. The
            // long keeps the subtraction from overflowing.
            if ((long)manager.GetCurrency(typeNeeded) - priceCurrency < 0) return;
            // Paying first matters when both types match, as the cap of int.MaxValue then applies
            // after the price is off.
            manager.AddCurrency(typeNeeded, -priceCurrency);
            Earn();
        });
    }

    private void Earn() => _currencyManager!.AddCurrency(typeEarned, value);

    private void ActivePriceText(bool b) => priceText?.sceneObject.SetActive(b);
}
