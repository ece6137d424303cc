namespace Fendrel.Reliability.Tests;

/// <summary>
/// What is on disk after any frame is what a kill at that moment would leave: the shop levels, the caps and the
/// gold in it must belong together at every frame, not only once an animation has finished.
/// </summary>
[Collection("Engine")]
public sealed class StoreAtEveryFrameTests
{
    // The army refills every 2 s; pressing at four phases of that tick puts one refill inside the units' jump.
    [Theory]
    [InlineData("UI/InGame/MergeWarriorButton", UnitBase.UnitType.Warrior, 0f)]
    [InlineData("UI/InGame/MergeWarriorButton", UnitBase.UnitType.Warrior, 0.5f)]
    [InlineData("UI/InGame/MergeWarriorButton", UnitBase.UnitType.Warrior, 1f)]
    [InlineData("UI/InGame/MergeWarriorButton", UnitBase.UnitType.Warrior, 1.5f)]
    [InlineData("UI/InGame/MergeMageButton", UnitBase.UnitType.Mage, 0.7f)]
    public void AMergeIsStoredWholeInTheFrameItIsPaidFor(string button, UnitBase.UnitType merged, float phase)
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
        game.host.RunFor(1f + phase);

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

        // Once the units have jumped together the army holds exactly what the store says: no unit of the merged
        // kind came back while they jumped, and one unit of the new kind came.
        game.host.RunFor(5f);
        var spawner = PlayingGame.game.map!.unitSpawnManager;
        var gained = merged == UnitBase.UnitType.Warrior ? UnitBase.UnitType.Paladin : UnitBase.UnitType.Dragon;
        foreach (var kind in new[] { merged, gained })
            Assert.Equal(data.GetMaxAmount(kind), spawner.GetUnitTypeAmount(kind));
        Assert.Equal(1, spawner.GetUnitTypeAmount(gained));
    }
}
