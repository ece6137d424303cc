/*
 * Checks what the player earns from hits and kills, and how bosses differ from common enemies in
 * health, chest and immunity to the mass kill. Gold is read before and after each action, so the
 * tests do not depend on the starting amount. Hits take effect within the call to GetHit, while
 * the gauge and the chest's flight need frames to run.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class KillRewardTests
{
    [Fact]
    public void AnEnemyPaysIncomePerHitForEverySurvivedHitAndTheKillBonusOnTop()
    {
        using var field = new Battlefield();
        Battlefield.map.incomePerHit = 3;
        // Hits of 5 take the health from 12 to 7 to 2 and then kill. The first two pay 3 each and
        // the last pays 3 × 5 = 15, with no further 3 for the hit itself.
        var enemy = Battlefield.Dummy(new Vector3(0, 0, 2), health: 12);
        enemy.deathIncomeMultiplier = 5;
        var gold = GameRun.gold;
        var paid = new List<int>();

        foreach (var _ in Enumerable.Range(0, 3))
        {
            enemy.GetHit(5, false);
            paid.Add(GameRun.gold - gold);
            gold = GameRun.gold;
        }

        Assert.Equal([3, 3, 15], paid);
        Assert.Empty(Battlefield.spawner.enemies);
    }

    [Fact]
    public void KillAllEnemiesPaysNothingFillsTheGaugeAndSparesBosses()
    {
        using var field = new Battlefield();
        var grunts = new[] { Battlefield.Dummy(new Vector3(-2, 0, 2), 10), Battlefield.Dummy(new Vector3(2, 0, 2), 10) };
        var boss = Battlefield.Enemy<EnemyWarriorUnit>("Boss", new Vector3(0, 0, 5));
        var gold = GameRun.gold;

        Battlefield.spawner.KillAllEnemies();
        field.host.RunFor(0.3f);

        Assert.All(grunts, g => Assert.Equal(UnitBase.States.Die, g.state));
        Assert.Equal(gold, GameRun.gold);
        Assert.Equal([boss], Battlefield.spawner.enemies);
        Assert.Equal(boss.maxHealthPoint, boss.currentHealthPoint);
        // The two grunts count as kills for the gauge even though they paid nothing.
        Assert.Equal(2f, Battlefield.gauge.GetComponent<Slider>()!.value, 3);
    }

    [Fact]
    public void ABossHasItsTemplateHealthTimesTheLevelAndItsChestStaysHiddenUntilItDies()
    {
        using var field = new Battlefield(level: 3);
        var template = Battlefield.Template<EnemyUnit>("Boss");

        var boss = Battlefield.spawner.enemyRespawner.SpawnBoss();

        Assert.True(template.isBoss);
        // The level multiplies the template's health: at level 3 the boss has three times as much,
        // and starts with all of it.
        Assert.Equal(3 * template.maxHealthPoint, boss.maxHealthPoint);
        Assert.Equal(boss.maxHealthPoint, boss.currentHealthPoint);
        Assert.Equal(Vector3.Zero, boss.chest!.localScale);
        Assert.Same(boss.transform.parent, Battlefield.spawner.enemyRespawner.transform.parent);
    }

    [Fact]
    public void ADeadBossDropsItsChestOnTheMapWhereItHopsAwayAndVanishes()
    {
        using var field = new Battlefield();
        var boss = Battlefield.Enemy<EnemyWarriorUnit>("Boss", new Vector3(0, 0, 5));
        var chest = boss.chest!;
        field.Play();

        boss.GetHit(boss.currentHealthPoint, false);
        // On death the chest moves from the boss to the map, without changing scene.
        Assert.Same(Battlefield.map.transform, chest.parent);
        var start = chest.position;
        var biggest = 0f;
        var landed = start;
        field.Watch(1.6f, () =>
        {
            // Keeps the position at which the chest first reached its greatest size. Frames in
            // which it shrinks again, or no longer exists, are ignored.
            if (!chest.IsAlive() || chest.localScale.X <= biggest) return;
            biggest = chest.localScale.X;
            landed = chest.position;
        });

        Assert.Equal(1f, biggest, 2);
        Assert.Equal(start.Y, landed.Y, 2);
        // Measured across the ground only; the hop may carry the chest up to 5 units, and 0.01
        // allows for rounding.
        Assert.InRange(Vector2.Distance(new Vector2(landed.X, landed.Z), new Vector2(start.X, start.Z)), 0f, 5.01f);
        Assert.False(chest.IsAlive());
        Assert.True(boss.IsAlive());
        Assert.Empty(field.errors);
    }
}
