using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>The archer's projectile: after 0.25 s it arcs 4 units high for 0.5 s while turning half over.</summary>
public sealed class Arrow : SpellBase
{
    public override void OnCastAction(UnitBase target)
    {
        transform.JumpTo(target.transform.position, 4f, 1, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(ImpactOn(target, 1f));
        transform.RotateBy(Vector3.UnitX, 180f, Space.Self, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
    }
}
