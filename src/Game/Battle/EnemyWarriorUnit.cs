using Fendrel.Engine;

namespace Fendrel;

/// <summary>The enemy soldier (bosses included): strikes its target every attack delay while it is in reach.</summary>
public sealed class EnemyWarriorUnit : EnemyUnit
{
    public ParticleEffect? slashVFX;

    // Enemies are never tapped and a new state cancels a blow's waits, so one blow runs at a time.
    private Action? _strike;
    private Action? _followUp;
    private bool _killed;
    private bool _tapBlow;

    protected override void Awake()
    {
        base.Awake();
        _strike = () => _killed = _currentUnitTarget.IsAlive() && _currentUnitTarget!.GetHit(attackPower, false);
        _followUp = () =>
        {
            if (_killed) state = States.Walk;
            else if (_tapBlow) return;
            else if (CheckIfCanAttack()) Fight(false);
            else state = States.Walk;
        };
    }

    public override void Fight(bool isTap)
    {
        base.Fight(isTap);
        slashVFX?.Play();
        _killed = false;
        _tapBlow = isTap;
        InvokeCallback(ATTACK_ANIMATION_DELAY, _strike!);
        InvokeCallback(attackDelay - ATTACK_ANIMATION_DELAY, _followUp!);
    }
}
