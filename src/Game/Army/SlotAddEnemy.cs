namespace Fendrel;

/// <summary>Enlarges the enemy wave by one: more enemies to earn gold from.</summary>
public sealed class SlotAddEnemy : SlotUpgrade
{
    public override void UpdatePrice()
    {
        price = 2 * _initialPrice * _currentUpgradeLevel;
        base.UpdatePrice();
    }

    public override void OnClickAction(bool isLoad)
    {
        base.OnClickAction(isLoad);
        if (!isLoad)
        {
            fdManager!.analyticsManager!.AddCustomEvent(1, 1);
            SpawnManager.enemyRespawner.levelUpVFX?.Play();
        }
        SpawnManager.IncreaseUnitNumber(false);
        DestroyFirstTutorial();
    }
}
