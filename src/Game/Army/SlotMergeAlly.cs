using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The shop slot that merges three allied units of one type into one unit of its merged-unit template's type,
/// at their common centre. Its button shows only while the army holds at least three units of the type.
/// </summary>
public sealed class SlotMergeAlly : SlotUpgrade
{
    private static readonly Color MergeTint = new(0f, 0.7f, 0f, 0.7f);

    public UnitBase.UnitType unitTypeToMerge;
    public UnitBase? mergedUnitTemplate;

    /// <summary>True while one of the slot's own button tweens runs; the per-frame check waits for it.</summary>
    [NonSerialized] public bool isScaling;

    private Action? _endScaling;

    protected override void Awake()
    {
        _endScaling = () => isScaling = false;
        base.Awake();
    }

    public override void UpdatePrice()
    {
        price = 3 * _initialPrice * _currentUpgradeLevel;
        base.UpdatePrice();
    }

    protected override void Update()
    {
        UpdateInteractable();
        if (!isScaling) CheckIfCanMerge();
    }

    /// <summary>Moves the button towards full size while three units of the type exist, towards nothing otherwise.</summary>
    public void CheckIfCanMerge()
    {
        if (GAME?.map?.unitSpawnManager is not { } spawner) return;
        var canMerge = spawner.GetUnitTypeAmount(unitTypeToMerge) >= 3;
        // The check runs every frame: a button already at its size needs no new tween.
        if (transform.localScale != (canMerge ? Vector3.One : Vector3.Zero))
        {
            isScaling = true;
            if (canMerge) transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(_endScaling!);
            else transform.ScaleTo(0f, 0.25f).SetEase(Ease.Linear).OnComplete(_endScaling!);
        }
        if (!canMerge) return;
        var tutorial = GAME.menuGame.tutorial2;
        if (fdManager!.IsFirstTimeAppLaunched() && tutorial.IsAlive()) tutorial!.ShowTutorial();
    }

    public override void ClickButton()
    {
        Tweens.Kill(transform, complete: true);
        isScaling = true;
        PressBounce(_endScaling);
    }

    public override void OnClickAction(bool isLoad)
    {
        if (!isLoad && SpawnManager.GetUnitTypeAmount(unitTypeToMerge) < 3)
        {
            // Units died while the interstitial was on screen: nothing to merge, so the purchase is undone.
            Log.Warning($"{name}: fewer than three {unitTypeToMerge} units are left to merge; the price is given back");
            CurrencyManager.Instance!.AddCurrency(CurrencyManager.CurrencyType.Gold, price);
            return;
        }
        base.OnClickAction(isLoad);
        if (isLoad) return;
        // Both caps are stored in the frame the merge is paid for, so the store never holds the price paid without
        // the merged unit. The three units leave the army now, and so does their cap, or the refill would replace
        // them while they jump; the merged kind's cap in the army grows when the merged unit arrives.
        DATAMANAGER!.AddMaxAmount(unitTypeToMerge, -3);
        DATAMANAGER.StoreMaxAmount(mergedUnitTemplate!.unitType, 1);
        fdManager!.analyticsManager!.AddCustomEvent(3, 1);
        var menu = GAME!.menuGame!;
        if (menu.tutorial2.IsAlive()) menu.tutorial2!.DestroyTutorial();
        Merge(SpawnManager);
    }

    private void Merge(UnitSpawnManager spawner)
    {
        var unitOne = spawner.PickUnitToMerge(unitTypeToMerge);
        var unitTwo = spawner.PickUnitToMergeNearest(unitOne)!;
        var unitThree = spawner.PickUnitToMergeNearest(unitOne)!;
        UnitBase[] units = [unitOne, unitTwo, unitThree];
        var averagePos = (unitOne.transform.position + unitTwo.transform.position + unitThree.transform.position) / 3f;
        foreach (var unit in units) unit.unitRenderer.material!.ColorTo(MergeTint, 0.1f).SetEase(Ease.Linear);
        var lastJump = default(Tween);
        foreach (var unit in units) lastJump = unit.transform.JumpTo(averagePos, 1f, 1, 0.5f).SetEase(Ease.Linear);
        lastJump.OnComplete(() => CompleteMerge(spawner, units, averagePos));
        foreach (var unit in units) Destroy(unit.sceneObject, 0.6f);
    }

    private void CompleteMerge(UnitSpawnManager spawner, UnitBase[] units, Vector3 averagePos)
    {
        var template = mergedUnitTemplate!;
        var gained = template.unitType;
        spawner.maxUnitTypeAmount[gained] += 1;
        foreach (var unit in units) unit.transform.localScale = Vector3.Zero;
        GAME!.menuGame.ShowUnitCounter(gained);
        // Upright, facing a random way.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(0f, MathF.Tau));
        var copy = Instantiate(template.sceneObject, averagePos, facing, spawner.allyRespawner.transform.parent);
        copy.transform.localScale = Vector3.Zero;
        copy.transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
        var merged = copy.GetComponent<UnitBase>()!;
        spawner.allies.Add(merged, merged.unitType);
        spawner.CheckIfCanMerge(gained);
        FDManager.instance?.soundManager?.PlayEffect("merge", 0.7f, "", 0.1f);
        FDManager.instance?.vibrationManager?.MediumImpact(0.1f, "merge");
    }
}
