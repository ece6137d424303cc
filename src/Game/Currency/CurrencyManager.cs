using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Owns the player's balances. They live only in the game's store (under CURRENCY_ + the type's name in
/// upper case); every change made through <see cref="AddCurrency"/> is clamped to 0..int.MaxValue and announced.
/// </summary>
public sealed class CurrencyManager : FDBehaviour
{
    public enum CurrencyType
    {
        None = 0,
        Gold = 1,
        Gem = 2,
    }

    public const string PREFIX = "CURRENCY_";

    private static readonly string[] Keys = [PREFIX + "NONE", PREFIX + "GOLD", PREFIX + "GEM"];

    static CurrencyManager() => Engine.Engine.RegisterStaticReset(static () =>
    {
        Instance = null;
        onCurrencyValueChange = null;
    });

    /// <summary>Raised after every change made through <see cref="AddCurrency"/>, with the type that changed.</summary>
    public static event Action<CurrencyType>? onCurrencyValueChange;

    public static CurrencyManager? Instance { get; private set; }

    private CurrencyItem[] _currencyItems = [];

    protected override void Awake()
    {
        base.Awake();
        if (Instance is null)
        {
            Instance = this;
        }
        else
        {
            Log.Warning("A singleton can only be instantiated once!");
            Destroy(sceneObject);
        }
        var items = new List<CurrencyItem>();
        sceneObject.GetComponents(items);
        _currencyItems = [.. items];
    }

    // Refreshes every counter and brings a stored balance that is out of range back into it.
    protected override void Start()
    {
        foreach (var item in _currencyItems) AddCurrency(item.currencyType, 0);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    private static string KeyOf(CurrencyType type) =>
        (uint)type < (uint)Keys.Length ? Keys[(int)type] : PREFIX + type.ToString().ToUpperInvariant();

    public int GetCurrency(CurrencyType type) => DATAMANAGER!.GetInt(KeyOf(type), 0);

    /// <summary>Stores a balance as it is: no clamping, no notification.</summary>
    public void SetCurrency(CurrencyType type, int value) => DATAMANAGER!.SetInt(KeyOf(type), value);

    /// <summary>Adds a signed amount (negative to spend), clamps, stores and notifies.</summary>
    public void AddCurrency(CurrencyType type, int value)
    {
        var result = Math.Clamp((long)GetCurrency(type) + value, 0L, int.MaxValue);
        SetCurrency(type, (int)result);
        onCurrencyValueChange?.Invoke(type);
    }

    /// <summary>Whether the signed change <paramref name="value"/> (a cost is negative) leaves the balance at 0 or more.</summary>
    public bool CanBuy(CurrencyType type, int value) => (long)value + GetCurrency(type) >= 0;

    /// <summary>The sprite name of the first currency item of <paramref name="ct"/>, or none with an error.</summary>
    public string? GetCurrencyIcon(CurrencyType ct)
    {
        foreach (var item in _currencyItems)
            if (item.currencyType == ct) return item.iconCurrency;
        Log.Error($"There isn't currency item : {ct} on the currency manager component");
        return null;
    }
}
