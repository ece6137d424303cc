using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// A shop slot: buys one kind of upgrade for gold after an interstitial. Every purchase raises the slot's
/// stored level, which sets the next price; a slot re-applies its stored purchases when it starts.
/// </summary>
public abstract class SlotUpgrade : FDBehaviour
{
    public RichText? tPrice;
    [ValueRange(1, 1_000_000)] public int price;

    protected string _upgradeID = "";
    protected int _initialPrice;
    protected int _currentUpgradeLevel;
    protected Button? _bSlot;
    private bool _started;
    private Map? _purchasesAppliedTo;

    /// <summary>The slot's level: 1 plus the number of purchases ever made on it.</summary>
    public int currentUpgradeLevel => _currentUpgradeLevel;

    protected override void Awake()
    {
        base.Awake();
        _bSlot = GetComponent<Button>();
        _initialPrice = price;
        _upgradeID = sceneObject.name;
        _currentUpgradeLevel = DATAMANAGER!.GetUpgradeLevel(_upgradeID, maxLevel);
        UpdatePrice();
    }

    protected override void Start()
    {
        _started = true;
        ApplyStoredPurchases();
        _bSlot?.onClick.AddListener(Press);
    }

    /// <summary>
    /// Re-applies every stored purchase to the current map, once per map: on the slot's first frame and when a
    /// map built after it is first played, so every map carries every purchase paid for.
    /// </summary>
    public void ApplyStoredPurchases()
    {
        var map = GAME?.map;
        if (!_started || map is null || ReferenceEquals(map, _purchasesAppliedTo)) return;
        _purchasesAppliedTo = map;
        var stored = _currentUpgradeLevel - 1;
        for (var i = 0; i < stored; i++) OnClickAction(true);
    }

    protected override void Update() => UpdateInteractable();

    protected void UpdateInteractable()
    {
        if (_bSlot is not null) _bSlot.interactable = Gold >= price;
    }

    protected static int Gold => CurrencyManager.Instance!.GetCurrency(CurrencyManager.CurrencyType.Gold);

    private void Press()
    {
        if (Gold < price) return;
        fdManager!.adsManager!.ShowInterstitial(Buy, -1, false);
    }

    private void Buy()
    {
        CurrencyManager.Instance!.AddCurrency(CurrencyManager.CurrencyType.Gold, -price);
        FDManager.instance?.soundManager?.PlayEffect("purchase", 0.6f, "", 0.1f);
        OnClickAction(false);
        UpdatePrice();
    }

    /// <summary>Applies one purchase: made now (<paramref name="isLoad"/> false) or a stored one re-applied at start.</summary>
    public virtual void OnClickAction(bool isLoad)
    {
        if (isLoad) return;
        ClickButton();
        DATAMANAGER!.AddUpgradeLevel(_upgradeID, maxLevel);
        _currentUpgradeLevel = Math.Min(_currentUpgradeLevel + 1, maxLevel);
    }

    /// <summary>The highest level the slot reads from the store and keeps there.</summary>
    protected virtual int maxLevel => DataManager.MAX_ARMY_LEVEL;

    /// <summary>Shows <see cref="price"/>; each kind computes it from the level first.</summary>
    public virtual void UpdatePrice()
    {
        if (tPrice is not null) tPrice.text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The press animation: squash, overshoot, settle.</summary>
    public virtual void ClickButton()
    {
        Tweens.Kill(transform, complete: true);
        PressBounce(null);
    }

    /// <summary>Three chained uniform scale tweens of the slot's button; <paramref name="onEnd"/> runs when it has settled.</summary>
    protected void PressBounce(Action? onEnd)
    {
        var t = transform;
        t.ScaleTo(0.8f, 0.1f).SetEase(Ease.OutSine).OnComplete(() =>
            t.ScaleTo(1.1f, 0.1f).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                var last = t.ScaleTo(1f, 0.1f).SetEase(Ease.OutBack);
                if (onEnd is not null) last.OnComplete(onEnd);
            }));
    }

    protected static UnitSpawnManager SpawnManager => GAME!.map!.unitSpawnManager;

    /// <summary>Removes the first hint if it is still there; true when it was.</summary>
    protected static bool DestroyFirstTutorial()
    {
        var tutorial = GAME!.menuGame.tutorial1;
        if (!tutorial.IsAlive()) return false;
        tutorial!.DestroyTutorial();
        return true;
    }
}
