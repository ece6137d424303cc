using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>Describes one currency on the currency manager's object: its type and the sprite that shows it.</summary>
public sealed class CurrencyItem : FDBehaviour
{
    public CurrencyManager.CurrencyType currencyType;

    /// <summary>Sprite name of the currency's icon.</summary>
    public string? iconCurrency;
}
