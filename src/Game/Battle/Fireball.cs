using Fendrel.Engine;

namespace Fendrel;

/// <summary>The mage's projectile: an arc 4 units high over 0.5 s.</summary>
public sealed class Fireball : SpellBase
{
    public override void OnCastAction(UnitBase target) =>
        transform.JumpTo(target.transform.position, 4f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(ImpactOn(target, 1f));
}
