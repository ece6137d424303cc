using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Shows one currency's balance beside its icon: a plain label jumps to the new balance, a rich label counts
/// to it. Refreshes itself each time it is enabled.
/// </summary>
public sealed class CurrencyDisplay : FDBehaviour
{
    public CurrencyManager.CurrencyType currencyType;
    public Text? textDisplay;
    public RichText? richDisplay;
    public Image? currencyIcon;
    public float timeAnimCounter = 0.15f;

    private CurrencyManager? _currencyManager;

    protected override void Awake()
    {
        base.Awake();
        _currencyManager = CurrencyManager.Instance;
        if (_currencyManager is null)
        {
            Log.Error("There is no Currency manager in this scene");
            enabled = false;
            return;
        }
        CurrencyManager.onCurrencyValueChange += OnCurrencyValueChange;
        if (currencyIcon is not null && _currencyManager.GetCurrencyIcon(currencyType) is { } icon)
            currencyIcon.sprite = Sprite.Named(icon);
    }

    protected override void OnEnable() => _currencyManager?.AddCurrency(currencyType, 0);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CurrencyManager.onCurrencyValueChange -= OnCurrencyValueChange;
    }

    private void OnCurrencyValueChange(CurrencyManager.CurrencyType ct)
    {
        if (ct != currencyType) return;
        if (textDisplay.IsAlive()) UpdateText();
        if (richDisplay.IsAlive()) UpdateRichText();
    }

    private void UpdateText() =>
        textDisplay!.text = string.Format(CultureInfo.CurrentCulture, "{0:0,0}", _currencyManager!.GetCurrency(currencyType));

    // Counts from the number the label shows right now, so a change during a count carries on from there.
    private void UpdateRichText()
    {
        var label = richDisplay!;
        Tweens.Kill(label);
        var balance = _currencyManager!.GetCurrency(currencyType);
        if (!int.TryParse(label.text, NumberStyles.AllowThousands | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var shown))
            return;
        label.CountTo(shown, balance, timeAnimCounter);
    }
}
