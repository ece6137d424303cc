using Fendrel.Engine;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// What is on disk after any frame is what a kill at that moment would leave: the shop levels, the caps and the
/// gold in it must belong together at every frame, not only once an animation has finished.
/// </summary>
[Collection("Engine")]
public sealed class StoreAtEveryFrameTests
{
    [Theory]
    [InlineData("UI/InGame/MergeWarriorButton", UnitBase.UnitType.Warrior)]
    [InlineData("UI/InGame/MergeMageButton", UnitBase.UnitType.Mage)]
    public void AMergeIsStoredWholeInTheFrameItIsPaidFor(string button, UnitBase.UnitType merged)
    {
        using var game = new PlayingGame();
        var data = Game.DATAMANAGER!;
        CurrencyManager.Instance!.SetCurrency(CurrencyManager.CurrencyType.Gold, 5000);
        // Three of the kind in the army: the stored caps say so, as three purchases would have left them.
        var slot = merged == UnitBase.UnitType.Warrior ? "AddWarrior" : "AddMage";
        var bought = merged == UnitBase.UnitType.Warrior ? 2 : 3;
        for (var i = 0; i < bought; i++)
        {
            data.AddUpgradeLevel(slot);
            data.AddMaxAmount(merged, 1);
        }
        Assert.True(game.host.RunUntil(() => PlayingGame.game.map!.unitSpawnManager.GetUnitTypeAmount(merged) >= 3, 10f), "three units never came");
        game.host.RunFor(1f);

        var prefs = Path.Combine(game.dataFolder, "prefs.json");
        var before = StoredProgress.Read(prefs);
        Assert.True(game.host.PressButton(button), "the merge button did not fire");
        var frames = 0;
        var merges = 0;
        for (; frames < 180 && merges == 0; frames++)
        {
            game.host.Step();
            var stored = StoredProgress.Read(prefs);
            Assert.Empty(stored.problems);
            Assert.Equal(stored.capsImpliedBySlots, stored.caps);
            Assert.True(stored.wealth >= before.wealth, $"gold vanished at frame {frames}: {stored}");
            merges = stored.slotLevels[button.Split('/')[^1]] - 1;
        }
        Assert.Equal(1, merges);
    }
}
