/*
 * Plays small battles in a simulated engine and checks strike timing, targeting, walking limits,
 * damage and death. Tests place units through the static Battlefield helpers, start the fight with
 * Play, advance game time through the host, then read health, state and target. Placement normally
 * comes before Play, and the distances are chosen so that one unit is clearly the nearest or a tie
 * is exact. Battlefield and GameRun expose static state, so the class sits in the Engine
 * collection, whose tests xUnit does not run in parallel.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class UnitCombatTests
{
    [Fact]
    public void AWarriorStrikesAfterItsWindUpThenEveryAttackDelay()
    {
        using var field = new Battlefield();
        var warrior = Battlefield.Ally<WarriorUnit>("Warrior", new Vector3(0, 0, -4));
        var dummy = Battlefield.Dummy(new Vector3(0, 0, -3f));
        var delay = warrior.attackDelay;
        Assert.True(delay > 0.3f, $"attack delay {delay} s is shorter than the wind-up");
        var attackStart = float.NaN;
        // NaN marks that no attack has begun, so only the first entry into Attack sets the zero
        // point for the strike times.
        warrior.onStateChanged += s => { if (s == UnitBase.States.Attack && float.IsNaN(attackStart)) attackStart = Battlefield.now; };
        var strikes = new List<float>();
        var health = dummy.currentHealthPoint;

        field.Play();
        // The window ends half a delay after the third blow is due and half a delay before a
        // fourth, so exactly three strikes fit.
        field.Watch(0.3f + 2.5f * delay, () =>
        {
            if (dummy.currentHealthPoint == health) return;
            health = dummy.currentHealthPoint;
            strikes.Add(Battlefield.now - attackStart);
        });

        Assert.Equal(3, strikes.Count);
        // A blow may be seen up to one and a half frames late at 60 frames a second, but not
        // early.
        Assert.All(strikes.Zip([0.3f, 0.3f + delay, 0.3f + 2 * delay]), p => Assert.InRange(p.First, p.Second, p.Second + 1.5f / 60f));
        // The callback counts changes of health, not blows, so the total damage is checked too:
        // two blows landing together would show here.
        Assert.Equal(1000 - 3 * warrior.attackPower, dummy.currentHealthPoint);
        Assert.Empty(field.errors);
    }

    [Fact]
    public void AWarriorKilledDuringItsWindUpNeverLandsTheBlow()
    {
        using var field = new Battlefield();
        var warrior = Battlefield.Ally<WarriorUnit>("Warrior", new Vector3(0, 0, -4));
        var dummy = Battlefield.Dummy(new Vector3(0, 0, -3f));
        field.Play();
        // This stops halfway through the 0.3 s wind-up, when the blow has been started but has not
        // landed.
        field.host.RunFor(0.15f);
        Assert.Equal(UnitBase.States.Attack, warrior.state);

        Assert.True(warrior.GetHit(warrior.currentHealthPoint, false));
        // A full second runs well past the moment the blow was due, so a strike left pending by
        // the dead warrior would show in the dummy's health.
        field.host.RunFor(1f);

        Assert.Equal(1000, dummy.currentHealthPoint);
        Assert.DoesNotContain(warrior, Battlefield.spawner.allies.Keys);
    }

    [Fact]
    public void ATapBlowStrikesBesideTheCycleAndRetargetsToTheNearestEnemy()
    {
        using var field = new Battlefield();
        var warrior = Battlefield.Ally<WarriorUnit>("Warrior", new Vector3(0, 0, -4));
        var first = Battlefield.Dummy(new Vector3(0, 0, -2));
        // A stopped agent holds its place, so the distances that decide the nearest enemy stay as
        // set up.
        first.GetComponent<NavAgent>()!.isStopped = true;
        field.Play();
        field.host.RunFor(0.5f);
        Assert.Same(first, warrior.currentUnitTarget);
        Assert.Equal(1000 - warrior.attackPower, first.currentHealthPoint);
        // At 1.05 units from the warrior's present position this dummy is meant to be closer than
        // the first one, which it can only displace once targets are chosen again.
        var nearer = Battlefield.Dummy(warrior.transform.position + new Vector3(1.05f, 0, 0));
        nearer.GetComponent<NavAgent>()!.isStopped = true;

        warrior.Fight(true);
        field.host.RunFor(0.35f);

        Assert.Equal(UnitBase.States.Attack, warrior.state);
        // The extra blow still lands on the old target, although the warrior's current target is
        // already the nearer dummy by the end.
        Assert.Equal(1000 - 2 * warrior.attackPower, first.currentHealthPoint);
        Assert.Same(nearer, warrior.currentUnitTarget);
    }

    [Theory]
    [InlineData("Warrior", 0f)]
    [InlineData("Archer", -1.5f)]
    [InlineData("Mage", -1.5f)]
    [InlineData("EnemyWarrior", -8f)]
    public void EachSideWalksNoFurtherThanItsLimitTowardAFarTarget(string walker, float limit)
    {
        using var field = new Battlefield();
        UnitBase unit;
        if (walker == "EnemyWarrior")
        {
            // The target is held far beyond the limit, at z -20 against a limit of -8, so the
            // walker's destination is cut by the limit and not by reaching the target.
            Battlefield.Ally<WarriorUnit>("Warrior", new Vector3(0, 0, -20)).GetComponent<NavAgent>()!.isStopped = true;
            unit = Battlefield.Enemy<EnemyWarriorUnit>(walker, new Vector3(0, 0, 5));
        }
        else
        {
            Battlefield.Dummy(new Vector3(0, 0, 12)).GetComponent<NavAgent>()!.isStopped = true;
            unit = Battlefield.Ally<UnitBase>(walker, new Vector3(0, 0, -8));
        }
        field.Play();
        field.host.RunFor(0.5f);

        Assert.Equal(UnitBase.States.Walk, unit.state);
        // The destination is checked instead of the position, so half a second of walking is
        // enough. Allies head for larger z and enemies for smaller z.
        Assert.Equal(limit, unit.GetComponent<NavAgent>()!.destination.Z, 3);
    }

    [Fact]
    public void TheNearestLivingEnemyIsChosenAndATieGoesToTheEarlierInTheList()
    {
        using var field = new Battlefield();
        var warrior = Battlefield.Ally<WarriorUnit>("Warrior", new Vector3(0, 0, -10));
        // The dying dummy is 2 units from the warrior and the other two are both 5 away (3 across,
        // 4 along), so choosing it would prove that dead units are still considered.
        var dying = Battlefield.Dummy(new Vector3(0, 0, -8));
        var first = Battlefield.Dummy(new Vector3(-3, 0, -6));
        Battlefield.Dummy(new Vector3(3, 0, -6));
        field.host.Step();
        dying.state = UnitBase.States.Die;

        field.Play();

        Assert.Equal(UnitBase.States.Walk, warrior.state);
        Assert.Same(first, warrior.currentUnitTarget);
    }

    [Fact]
    public void HitsThatLeaveHealthFlashYellowAndTheColourNeverDrifts()
    {
        using var field = new Battlefield();
        var dummy = Battlefield.Dummy(new Vector3(0, 0, 2), health: 50);
        var material = dummy.unitRenderer.material!;
        var original = material.color;

        Assert.False(dummy.GetHit(1, false));
        field.host.RunFor(0.1f);
        Assert.Equal(1f, material.color.r, 2);
        Assert.Equal(235f / 255f, material.color.g, 2);
        // This hit and the next arrive soon after the one before. If a flash took the tinted
        // colour as its base, the final colour would no longer equal the original.
        Assert.False(dummy.GetHit(1, false));
        field.host.RunFor(0.05f);
        Assert.False(dummy.GetHit(1, false));
        field.host.RunFor(0.5f);

        Assert.Equal(original, material.color);
        Assert.Equal(47, dummy.currentHealthPoint);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void AHitKillsExactlyWhenItLeavesNoHealth(int healthLeft, bool kills)
    {
        using var field = new Battlefield();
        var warrior = Battlefield.Ally<WarriorUnit>("Warrior", new Vector3(0, 0, -10));

        // With 1 health left the hit returns false; with 0 left it returns true and the unit
        // enters Die.
        Assert.Equal(kills, warrior.GetHit(warrior.maxHealthPoint - healthLeft, false));

        Assert.Equal(kills, warrior.state == UnitBase.States.Die);
        Assert.Equal(!kills, Battlefield.spawner.allies.ContainsKey(warrior));
        // A killed unit leaves the ally list at once, but its object is only required to be gone
        // after this wait.
        field.host.RunFor(1.8f);
        Assert.Equal(!kills, warrior.IsAlive());
    }

    [Fact]
    public void OfSeveralHitsOnADyingUnitOnlyTheFirstKillsAndPays()
    {
        using var field = new Battlefield();
        var dummy = Battlefield.Dummy(new Vector3(0, 0, 2), health: 4);
        var gold = GameRun.gold;

        Assert.True(dummy.GetHit(4, false));
        Assert.False(dummy.GetHit(4, false));
        Assert.False(dummy.GetHit(4, true));

        field.host.RunFor(0.2f);
        Assert.Equal(0, dummy.currentHealthPoint);
        // Income is paid for one kill although three hits were dealt, and health stops at 0
        // instead of going to -4 or lower.
        Assert.Equal(gold + Battlefield.map.incomePerHit * dummy.deathIncomeMultiplier, GameRun.gold);
        Assert.Equal(1f, Battlefield.gauge.GetComponent<Slider>()!.value, 3);
    }
}
