/*
 * Checks what Player.TapToAttack does to the allies in a running battle. A strike is recognised by
 * the attack trigger pending on a unit's animator. The tests wait until one ally fights and
 * another walks, clear the triggers that are already set, then tap and read the triggers before
 * another step.
 */
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class TapAttackTests
{
    private static bool Striking(UnitBase unit) => unit.GetComponentInChildren<Animator>()!.IsTriggerPending(Animator.AttackParameter);

    private static void ClearStrikes()
    {
        // A trigger left over from ordinary fighting would otherwise look like a strike caused by
        // the tap.
        foreach (var unit in GameRun.spawner.allies.Keys) unit.GetComponentInChildren<Animator>()!.ResetTrigger(Animator.AttackParameter);
    }

    // One warrior fighting at the front and a second one, bought later, still on its way.
    private static void FightWithOneWalking(GameRun run)
    {
        Assert.True(run.host.RunUntil(static () => GameRun.spawner.allies.Keys.Any(static u => u.state == UnitBase.States.Attack), 30f));
        // Raising the cap by one brings the second warrior. The wait below asks for both states in
        // the same frame, because the first fighter may have changed state meanwhile.
        GameRun.data.AddMaxAmount(UnitBase.UnitType.Warrior, 1);
        Assert.True(run.host.RunUntil(static () =>
            GameRun.spawner.allies.Keys.Any(static u => u.state == UnitBase.States.Attack) &&
            GameRun.spawner.allies.Keys.Any(static u => u.state == UnitBase.States.Walk), 10f));
    }

    [Fact]
    public void ATapMakesOnlyTheAttackingAlliesStrikeAndThenRemovesTheSpeedUpHint()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        var hint = GameRun.menuGame.tutorialSpeedUp!;
        hint.ShowTutorial();
        run.host.Step();

        Assert.True(run.host.TapPlayArea());
        // A tap before the fight has begun leaves the hint in place.
        Assert.True(hint.IsAlive() && hint.sceneObject.activeSelf);

        FightWithOneWalking(run);
        ClearStrikes();
        Player.PLAYER!.TapToAttack();

        // The comparison works both ways: an attacker has to strike and a walker must not.
        Assert.All(GameRun.spawner.allies.Keys, static u => Assert.Equal(u.state == UnitBase.States.Attack, Striking(u)));
        run.host.Step();
        Assert.False(hint.IsAlive());
    }

    [Fact]
    public void ATapOutsidePlayingStrikesNothing()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.Play();
        FightWithOneWalking(run);
        GameRun.game.Lose();
        // Cleared after the loss, so that no trigger from the fight itself is counted.
        ClearStrikes();

        Player.PLAYER!.TapToAttack();

        Assert.DoesNotContain(GameRun.spawner.allies.Keys, Striking);
    }
}
