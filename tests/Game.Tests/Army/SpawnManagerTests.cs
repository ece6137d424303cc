/*
 * Checks how the spawner fills both armies up to their caps, and how kills, the gauge and bosses
 * drive the next wave. The first test uses a fresh game as it ships. The others use Battlefield,
 * which empties the armies and zeroes the caps, so that only the units a test asks for appear.
 * Kills fill the gauge, a full gauge brings up the boss button, and a boss's death raises the
 * level and starts the cycle again. Waits are in game time and leave room for the refill delay or
 * for the gauge to catch up.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class SpawnManagerTests
{
    /// <summary>
    /// Lists the kinds so that a test can look up the cap of each one.
    /// </summary>
    private static readonly UnitBase.UnitType[] Kinds = Enum.GetValues<UnitBase.UnitType>();

    [Fact]
    public void AFreshGameSpawnsOneWarriorAndOneEnemyAtTheCastlesGatesOnTheFirstTick()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        var spawner = GameRun.game.map!.unitSpawnManager;

        // Sorting drops the kinds' order: this proves that one cap is 1 and the other five are 0,
        // and the next line tells which one it is.
        Assert.Equal([1, 0, 0, 0, 0, 0], Kinds.Select(k => spawner.maxUnitTypeAmount[k]).OrderByDescending(v => v));
        Assert.Equal(1, spawner.maxUnitTypeAmount[UnitBase.UnitType.Warrior]);
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));

        var ally = Assert.Single(spawner.allies);
        Assert.Equal(UnitBase.UnitType.Warrior, ally.Value);
        Assert.IsType<WarriorUnit>(ally.Key);
        var enemy = Assert.IsType<EnemyWarriorUnit>(Assert.Single(spawner.enemies));
        // The gate in world coordinates. The offset is stored relative to the castle, so comparing
        // it directly with a unit's position would be wrong.
        static Vector3 Gate(CastleRespawner castle) => castle.transform.TransformPoint(castle.gateOffset);
        Assert.True(Vector3.Distance(Gate(spawner.enemyRespawner), enemy.transform.position) < 1e-3f, $"{enemy.transform.position}");
        Assert.True(Vector3.Distance(Gate(spawner.allyRespawner), ally.Key.transform.position) < 1e-3f, $"{ally.Key.transform.position}");
        // Time passes with the army complete, and the cap of one must keep a second warrior from
        // coming out.
        run.host.RunFor(4.1f);
        Assert.Single(spawner.allies);
        Assert.Empty(run.errors);
    }

    [Fact]
    public void RaisedCapsWriteThroughAndTheNextTickTopsUpWarriorsFirst()
    {
        using var field = new Battlefield();
        var spawner = Battlefield.spawner;
        field.Play();
        var data = Game.DATAMANAGER!;

        // Raised in the order archer, mage, warrior, which differs from the expected spawn order,
        // so the order seen below cannot simply be that of the purchases.
        data.AddMaxAmount(UnitBase.UnitType.Archer, 1);
        data.AddMaxAmount(UnitBase.UnitType.Mage, 2);
        data.AddMaxAmount(UnitBase.UnitType.Warrior, 1);

        // Battlefield had set the spawner's cap to 0 while the saved cap stayed at 1. Reading 2
        // here shows that the spawner takes over the saved total, since adding 1 to its own number
        // would give 1.
        Assert.Equal(2, spawner.maxUnitTypeAmount[UnitBase.UnitType.Warrior]);
        Assert.Equal(2, spawner.maxUnitTypeAmount[UnitBase.UnitType.Mage]);
        Assert.Equal(1, spawner.maxUnitTypeAmount[UnitBase.UnitType.Archer]);
        Assert.Equal(5, spawner.GetMaxTotalAllyAmount());
        // Raising a cap brings nobody out by itself; the units wait for the next refill.
        Assert.Empty(spawner.allies);
        field.host.RunFor(spawner.respawnDelay + 0.1f);

        Assert.Equal(
            [UnitBase.UnitType.Warrior, UnitBase.UnitType.Warrior, UnitBase.UnitType.Mage, UnitBase.UnitType.Mage, UnitBase.UnitType.Archer],
            spawner.allies.Values);
        Assert.All(spawner.allies, a => Assert.Equal(a.Value, a.Key.unitType));
        field.host.RunFor(0.25f);
        Assert.Equal(0.5f, spawner.allyRespawner.transform.localScale.X, 3);
    }

    [Fact]
    public void TwoKillsWithinATenthOfASecondBothCountAndTheGoalFillsTheGaugeOnce()
    {
        using var field = new Battlefield();
        var slider = Battlefield.gauge.GetComponent<Slider>()!;
        var goal = Battlefield.gauge.initialNumberOfKillBeforeBoss;
        var button = GameRun.game.menuGame.spawnBossButton.transform;
        // One enemy more than the goal, each with a single health point so that any hit kills. The
        // surplus kill checks that the gauge stops at its goal.
        var enemies = Enumerable.Range(0, goal + 1).Select(i => Battlefield.Dummy(new Vector3(i - 3, 0, 4), 1)).ToArray();
        field.Play();

        enemies[0].GetHit(1, false);
        field.host.Step();
        enemies[1].GetHit(1, false);
        // At the moment of the second kill the bar shows only the first. The second must still
        // arrive within the next 0.2 seconds and not be swallowed by the one before it.
        Assert.Equal(1f, slider.value, 3);
        field.host.RunFor(0.2f);
        Assert.Equal(2f, slider.value, 3);

        // Two enemies are already dead, so this brings the kills to goal + 1, all within one
        // frame.
        foreach (var enemy in enemies.Skip(2)) enemy.GetHit(1, false);
        field.host.RunFor(0.6f);

        Assert.Equal(goal, slider.maxValue);
        Assert.Equal(goal, slider.value, 3);
        Assert.Equal(SliderBoss.FULL_SLIDER_COLOR, slider.fillRect!.GetComponent<Image>()!.color);
        Assert.Equal(1f, button.localScale.X, 3);
    }

    [Fact]
    public void ABossDeathAdvancesTheLevelResetsTheGaugeAndStartsANewWaveWhilePlaying()
    {
        using var field = new Battlefield();
        var spawner = Battlefield.spawner;
        // Battlefield leaves this at 0, which would let no wave start after the boss dies.
        spawner.maxEnemyNumber = 2;
        field.Play();
        var grunt = Battlefield.Dummy(new Vector3(0, 0, 4));
        Battlefield.gauge.SpawnBoss();
        // The boss is called through the gauge and not by the button, so the test sets the flag
        // itself.
        Battlefield.gauge.isBossSpawned = true;
        var boss = Assert.IsType<EnemyWarriorUnit>(Assert.Single(spawner.enemies));
        Assert.True(boss.isBoss);
        Assert.Equal(UnitBase.States.Die, grunt.state);
        field.host.RunFor(spawner.respawnDelay + 0.1f);
        // The cap is 2 and the refill delay has passed, yet the boss is still alone: no soldiers
        // are refilled while it is out.
        Assert.Single(spawner.enemies);

        // A hit for exactly the remaining health kills. No frame runs before the checks below, so
        // level, gauge and new wave must all be settled inside this call.
        boss.GetHit(boss.currentHealthPoint, false);

        Assert.Equal(2, Game.DATAMANAGER!.GetLevel());
        Assert.Equal(Game.States.Playing, GameRun.game.state);
        Assert.False(Battlefield.gauge.isBossSpawned);
        // The goal grows with the level: at level 2 it is twice the initial number.
        Assert.Equal(2 * Battlefield.gauge.initialNumberOfKillBeforeBoss, Battlefield.gauge.GetSliderMaxValue());
        Assert.Equal(0f, Battlefield.gauge.GetComponent<Slider>()!.value);
        Assert.Equal(2, spawner.enemies.Count);
        Assert.All(spawner.enemies, e => Assert.False(((EnemyUnit)e).isBoss));
    }

    /// <summary>
    /// The count is 1 + level / 5 in whole numbers: level 4 gives 1 + 0, level 5 gives 1 + 1 and
    /// level 12 gives 1 + 2.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(12, 3)]
    public void TheBossButtonBringsOneBossMoreEveryFiveLevels(int level, int bosses)
    {
        using var field = new Battlefield(level: level);
        field.Play();
        var grunt = Battlefield.Dummy(new Vector3(0, 0, 4));
        for (var i = 0; i < Battlefield.gauge.currentNumberOfKillBeforeBoss; i++) Battlefield.gauge.FillGauge();
        // The button comes up only after the gauge has filled, so it cannot be pressed straight
        // away.
        field.host.RunFor(0.6f);

        Assert.True(field.host.PressButton("UI/InGame/SpawnBossButton"));

        // The grunt was in this list too, so an exact count also shows that the press removed it.
        Assert.Equal(bosses, Battlefield.spawner.enemies.Count);
        Assert.All(Battlefield.spawner.enemies, e => Assert.Equal(Battlefield.Template<EnemyUnit>("Boss").maxHealthPoint * level, e.maxHealthPoint));
        Assert.Equal(UnitBase.States.Die, grunt.state);
        Assert.True(Battlefield.gauge.isBossSpawned);
    }

    [Fact]
    public void TheCastleGaugesShowTheMissingUnitsAndGoGreyWhenTheArmyIsComplete()
    {
        using var field = new Battlefield();
        var spawner = Battlefield.spawner;
        spawner.maxUnitTypeAmount[UnitBase.UnitType.Warrior] = 2;
        // Two enemies stand against a cap of 1, so the difference is -1 and the label must stop at
        // 0. The allies have none of their 2 and show 2.
        spawner.maxEnemyNumber = 1;
        Battlefield.Dummy(new Vector3(0, 0, 4));
        Battlefield.Dummy(new Vector3(2, 0, 4));
        field.host.Step();

        Assert.Equal("2", spawner.allyRespawner.tMax.text);
        Assert.Equal("0", spawner.enemyRespawner.tMax.text);
        Assert.Equal(CastleRespawner.MAX_COLOR, spawner.enemyRespawner.slider.fillRect!.GetComponent<Image>()!.color);
        Assert.NotEqual(CastleRespawner.MAX_COLOR, spawner.allyRespawner.slider.fillRect!.GetComponent<Image>()!.color);
    }
}
