using Fendrel.Engine;

namespace Fendrel;

/// <summary>The dragon's projectile: a straight flight of 0.5 s.</summary>
public sealed class Iceball : SpellBase
{
    public override void OnCastAction(UnitBase target) =>
        transform.MoveTo(target.transform.position, 0.5f).SetEase(Ease.Linear).OnComplete(ImpactOn(target, 0f));
}
