using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// An allied kind that throws projectiles from a pool of its own at a randomly drawn enemy, stays 1.5 units
/// further back than the melee kinds, and goes back to walking after every throw.
/// </summary>
public abstract class RangedUnit : UnitBase
{
    /// <summary>Whether a blow without a target is skipped (the dragon runs it anyway and throws nothing).</summary>
    protected virtual bool FightsOnlyWithTarget => true;

    private Action? _autoRelease;
    private Action? _backToWalk;

    /// <summary>Throws the next projectile of the pool at the current target.</summary>
    protected abstract void ThrowNext();

    protected override void Awake()
    {
        base.Awake();
        _autoRelease = () => Release(false);
        _backToWalk = () => state = States.Walk;
    }

    public override void Fight(bool isTap)
    {
        if (FightsOnlyWithTarget && !_currentUnitTarget.IsAlive()) return;
        base.Fight(isTap);
        InvokeCallback(ATTACK_ANIMATION_DELAY, isTap ? () => Release(true) : _autoRelease!);
    }

    private void Release(bool isTap)
    {
        if (_currentUnitTarget.IsAlive()) ThrowNext();
        if (isTap) GetNextTarget();
        InvokeCallback(attackDelay - ATTACK_ANIMATION_DELAY, _backToWalk!);
    }

    /// <summary>A random enemy of the list; with none the target is kept.</summary>
    protected override void GetNextTarget()
    {
        var enemies = SpawnManager.enemies;
        if (enemies.Count > 0) _currentUnitTarget = enemies[Random.Range(0, enemies.Count)];
    }

    /// <summary>Ranged allies keep their distance: never past z = -1.5.</summary>
    protected override float LimitZ(float z) => MathF.Min(z, -1.5f);

    /// <summary>Restarts <paramref name="spell"/> from <paramref name="launchHeight"/> above the unit and sends it at the target.</summary>
    protected void Throw(SpellBase spell, float launchHeight)
    {
        spell.ResetSpell(transform.position + Vector3.UnitY * launchHeight);
        spell.OnCastAction(_currentUnitTarget!);
    }
}
