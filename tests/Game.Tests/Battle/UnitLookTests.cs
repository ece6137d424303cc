using System.Numerics;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class UnitLookTests
{
    [Fact]
    public void ABossCarriesAHealthBarThatFollowsItsHealthAndGoesWhenItDies()
    {
        using var field = new Battlefield(level: 4);
        var boss = Battlefield.spawner.enemyRespawner.SpawnBoss();
        field.host.Step();
        var bar = boss.GetComponentInChildren<UnitHealthBar>()!;
        var slider = bar.slider!;
        Assert.Equal(1f, slider.normalizedValue, 3);

        boss.GetHit(boss.maxHealthPoint / 4, false);
        field.host.Step();
        Assert.Equal(0.75f, slider.normalizedValue, 2);
        Assert.NotEqual(Vector3.Zero, bar.transform.localScale);

        boss.GetHit(boss.currentHealthPoint, false);
        field.host.Step();
        Assert.Equal(Vector3.Zero, bar.transform.localScale);
    }

    [Fact]
    public void InAPackOfBossesABarCoveredByANearerOneGivesWayUntilThatBossFalls()
    {
        using var field = new Battlefield(level: 4);
        var near = Battlefield.Enemy<EnemyWarriorUnit>("Boss", new Vector3(0, 0, 6));
        var behind = Battlefield.Enemy<EnemyWarriorUnit>("Boss", new Vector3(0.5f, 0, 6.3f));
        var apart = Battlefield.Enemy<EnemyWarriorUnit>("Boss", new Vector3(6, 0, 6));
        field.host.Step();
        static bool Shows(UnitBase boss) => boss.GetComponentInChildren<UnitHealthBar>()!.transform.localScale != Vector3.Zero;

        Assert.True(Shows(near));
        Assert.False(Shows(behind));
        Assert.True(Shows(apart));

        near.GetHit(near.currentHealthPoint, false);
        field.host.Step();
        Assert.False(Shows(near));
        Assert.True(Shows(behind));
    }

    [Fact]
    public void OrdinarySoldiersCarryNoHealthBar()
    {
        using var field = new Battlefield();
        var grunt = Battlefield.Enemy<EnemyWarriorUnit>("EnemyWarrior", new Vector3(0, 0, 4));
        var warrior = Battlefield.Ally<WarriorUnit>("Warrior", new Vector3(0, 0, -4));

        Assert.Null(grunt.GetComponentInChildren<UnitHealthBar>(includeInactive: true));
        Assert.Null(warrior.GetComponentInChildren<UnitHealthBar>(includeInactive: true));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(5, 0)]
    [InlineData(83, 2)]
    public void EachLevelDressesItsSoldiersInOneOutfit(int level, int expected)
    {
        using var field = new Battlefield(level: level);
        var grunt = Battlefield.Enemy<EnemyWarriorUnit>("EnemyWarrior", new Vector3(0, 0, 4));
        var outfits = grunt.GetComponent<EnemyOutfit>()!.outfits;

        var shown = outfits.Select((o, i) => (o, i)).Where(p => p.o.sceneObject.activeSelf).Select(p => p.i).ToArray();

        Assert.Equal(4, outfits.Count);
        Assert.Equal([expected], shown);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void EvenAStoredLevelOutOfTheOrdinaryPicksAnOutfitThatExists(int level) =>
        Assert.InRange(EnemyOutfit.ForLevel(level, 4), 0, 3);
}
