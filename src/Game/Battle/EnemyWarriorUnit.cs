using Fendrel.Engine;

namespace Fendrel;

/// <summary>The enemy soldier (bosses included): strikes its target every attack delay while it is in reach.</summary>
public sealed class EnemyWarriorUnit : EnemyUnit
{
    public ParticleEffect? slashVFX;

    public override void Fight(bool isTap)
    {
        base.Fight(isTap);
        slashVFX?.Play();
        var killed = false;
        InvokeCallback(ATTACK_ANIMATION_DELAY, () => killed = _currentUnitTarget.IsAlive() && _currentUnitTarget!.GetHit(attackPower, false));
        InvokeCallback(attackDelay - ATTACK_ANIMATION_DELAY, () =>
        {
            if (killed) state = States.Walk;
            else if (isTap) return;
            else if (CheckIfCanAttack()) Fight(false);
            else state = States.Walk;
        });
    }
}
