using Fendrel.Engine;

namespace Fendrel;

/// <summary>Raises the cap of one allied unit type by one; the allied castle sends the new unit at once.</summary>
public sealed class SlotAddAlly : SlotUpgrade
{
    public UnitBase.UnitType unitType;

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
            fdManager!.analyticsManager!.AddCustomEvent(0, 1);
            SpawnManager.allyRespawner.levelUpVFX?.Play();
            DATAMANAGER!.AddMaxAmount(unitType, 1);
            GAME!.menuGame.ShowUnitCounter(unitType);
        }
        SpawnManager.IncreaseUnitNumber(true);
        if (DestroyFirstTutorial())
        {
            var speedUp = GAME!.menuGame.tutorialSpeedUp;
            if (speedUp.IsAlive()) speedUp!.ShowTutorial();
        }
    }
}
