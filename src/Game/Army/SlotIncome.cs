namespace Fendrel;

/// <summary>Raises the gold paid per hit on the current map by one.</summary>
public sealed class SlotIncome : SlotUpgrade
{
    protected override int maxLevel => DataManager.MAX_INCOME_LEVEL;

    public override void UpdatePrice()
    {
        price = 2 * _initialPrice * _currentUpgradeLevel;
        base.UpdatePrice();
    }

    public override void OnClickAction(bool isLoad)
    {
        base.OnClickAction(isLoad);
        if (!isLoad) fdManager!.analyticsManager!.AddCustomEvent(2, 1);
        GAME!.map!.incomePerHit++;
    }
}
