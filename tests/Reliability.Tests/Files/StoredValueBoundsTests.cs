using Fendrel.Engine;

namespace Fendrel.Reliability.Tests;

/// <summary>A store edited to ask for more than play reaches starts a game whose armies a frame can carry.</summary>
[Collection("Engine")]
public sealed class StoredValueBoundsTests
{
    [Fact]
    public void ShopLevelsAndCapsPastWhatPlayReachesAreReadAtTheBound()
    {
        const int bound = DataManager.MAX_ARMY_LEVEL;
        var data = Directory.CreateTempSubdirectory("fendrel-bounds-").FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), """
            {"AddEnemy1": {"int": 10000}, "Income1": {"int": 2147483647}, "AddWarrior1": {"int": 2147483647},
             "TOTAL_AMOUNTWarrior1": {"int": 10000}, "TOTAL_AMOUNTMage1": {"int": -40}, "AddArcher1": {"int": 12}}
            """);

        using var game = new PlayingGame(data: data);
        game.host.RunFor(1f);

        var map = PlayingGame.game.map!;
        var spawner = map.unitSpawnManager;
        Assert.InRange(spawner.maxEnemyNumber, bound - 1, bound);
        Assert.InRange(spawner.enemies.Count, 1, bound);
        Assert.Equal(bound, spawner.maxUnitTypeAmount[UnitBase.UnitType.Warrior]);
        Assert.Equal(0, spawner.maxUnitTypeAmount[UnitBase.UnitType.Mage]);
        Assert.InRange(spawner.allies.Count, 1, bound);
        Assert.InRange(map.incomePerHit, DataManager.MAX_INCOME_LEVEL - 1, Resources.Load<Map>("Maps/Map0")!.incomePerHit + DataManager.MAX_INCOME_LEVEL - 1);
        // A level in reach is read as it is; each value out of reach is said once, by its key.
        Assert.Equal(12, Game.DATAMANAGER!.GetUpgradeLevel("AddArcher"));
        string[] clamped = ["AddEnemy1", "Income1", "AddWarrior1", "TOTAL_AMOUNTWarrior1", "TOTAL_AMOUNTMage1"];
        var lines = game.complaints.Select(static e => e.message).ToArray();
        foreach (var key in clamped) Assert.Single(lines, l => l.StartsWith($"[Data] stored {key} is", StringComparison.Ordinal));
        Assert.Equal(clamped.Length, lines.Length);
    }
}
