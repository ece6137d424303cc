using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// An allied kind that strikes its target directly for <see cref="UnitBase.attackPower"/>, every
/// <see cref="UnitBase.attackDelay"/> seconds while the target lives and stays in reach.
/// </summary>
public abstract class MeleeUnit : UnitBase
{
    public ParticleEffect? slashVFX;

    // The automatic cycle runs one blow at a time, so its steps are made once and its kill flag kept here.
    private Action? _autoStrike;
    private Action? _autoFollowUp;
    private bool _autoKilled;

    protected override void Awake()
    {
        base.Awake();
        _autoStrike = () => Strike(false);
        _autoFollowUp = () => FollowUp(_autoKilled, false);
    }

    public override void Fight(bool isTap)
    {
        if (!_currentUnitTarget.IsAlive()) return;
        base.Fight(isTap);
        slashVFX?.Play();
        InvokeCallback(ATTACK_ANIMATION_DELAY, isTap ? () => Strike(true) : _autoStrike!);
    }

    private void Strike(bool isTap)
    {
        if (!_currentUnitTarget.IsAlive())
        {
            state = States.Walk;
            return;
        }
        var killed = _currentUnitTarget!.GetHit(attackPower, false);
        FDManager.instance?.soundManager?.PlayEffect("slash", 0.5f, "", 0.08f);
        if (isTap)
        {
            FollowUpTap(killed);
            return;
        }
        _autoKilled = killed;
        InvokeCallback(attackDelay - ATTACK_ANIMATION_DELAY, _autoFollowUp!);
    }

    // A method of its own, so only a tap's blow pays for the wait that remembers what it killed.
    private void FollowUpTap(bool killed)
    {
        GetNextTarget();
        InvokeCallback(attackDelay - ATTACK_ANIMATION_DELAY, () => FollowUp(killed, true));
    }

    private void FollowUp(bool killed, bool isTap)
    {
        if (killed) state = States.Walk;
        else if (isTap) return;
        else if (CheckIfCanAttack()) Fight(false);
        else state = States.Walk;
    }
}
