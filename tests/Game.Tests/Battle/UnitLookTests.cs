/*
 * Checks what units look like in battle: the health bars of bosses and the outfits of enemy
 * soldiers. Bars are hidden by a zero scale, not by deactivating them, so the tests read
 * localScale to tell which are shown. Outfits are picked from the battle's level, and the active
 * scene objects reveal the choice. After a hit the tests step one frame before reading a bar.
 */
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
        // A quarter of the health is taken, leaving 0.75; two decimals absorb the rounding of the
        // integer division.
        Assert.Equal(0.75f, slider.normalizedValue, 2);
        Assert.NotEqual(Vector3.Zero, bar.transform.localScale);

        boss.GetHit(boss.currentHealthPoint, false);
        field.host.Step();
        Assert.Equal(Vector3.Zero, bar.transform.localScale);
    }

    [Fact]
    public void APackOfBossesShowsItsBarsApartAndTheLastBossStandingShowsItsOwn()
    {
        using var field = new Battlefield(level: 4);
        var bosses = new List<EnemyUnit>();
        // Eight bosses stand only 0.4 apart, far closer than a bar's width, so their bars would
        // cover one another if all were shown.
        for (var i = 0; i < 8; i++) bosses.Add(Battlefield.Enemy<EnemyWarriorUnit>("Boss", new Vector3(0, 0, 4 + 0.4f * i)));
        var bars = bosses.ConvertAll(b => b.GetComponentInChildren<UnitHealthBar>()!);
        var view = Game.CAM!.fdCamera.transform;
        for (var frame = 0; frame < 60; frame++)
        {
            field.host.Step();
            var shown = bars.FindAll(b => b.transform.localScale != Vector3.Zero);
            Assert.NotEmpty(shown);
            foreach (var a in shown)
                foreach (var b in shown)
                {
                    if (a == b) continue;
                    var between = b.transform.position - a.transform.position;
                    // Offsets are measured along the camera's right and up axes, as the player
                    // sees them. Two bars overlap only when they are too close on both axes;
                    // enough distance on one is sufficient.
                    Assert.False(MathF.Abs(Vector3.Dot(between, view.right)) < 3.4f && MathF.Abs(Vector3.Dot(between, view.up)) < 0.46f,
                        $"two bars overlap at frame {frame}: {a.transform.position} and {b.transform.position}");
                }
        }
        // At least one bar must be hidden, which shows that the pack really was crowded enough to
        // test the rule.
        Assert.True(bars.Count(b => b.transform.localScale != Vector3.Zero) < bars.Count);

        foreach (var boss in bosses.Skip(1)) boss.GetHit(boss.currentHealthPoint, false);
        field.host.Step();
        Assert.Equal([bars[0]], bars.FindAll(b => b.transform.localScale != Vector3.Zero));
    }

    [Fact]
    public void OrdinarySoldiersCarryNoHealthBar()
    {
        using var field = new Battlefield();
        var grunt = Battlefield.Enemy<EnemyWarriorUnit>("EnemyWarrior", new Vector3(0, 0, 4));
        var warrior = Battlefield.Ally<WarriorUnit>("Warrior", new Vector3(0, 0, -4));

        // Inactive children are searched too, so a bar that was merely switched off would still
        // fail the test.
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
        // The expected index follows (level - 1) modulo 4: level 5 wraps to 0, and level 83 gives
        // 82 modulo 4, which is 2.
        using var field = new Battlefield(level: level);
        var grunt = Battlefield.Enemy<EnemyWarriorUnit>("EnemyWarrior", new Vector3(0, 0, 4));
        var outfits = grunt.GetComponent<EnemyOutfit>()!.outfits;

        // Collects the indexes of all active outfits, so two worn at once fail as surely as a
        // wrong one.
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
