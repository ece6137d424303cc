using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>The trigger collider of an explosion, open for 0.1 s per explosion; its tag decides the damage.</summary>
public sealed class DestroyCollider : FDBehaviour
{
    public const float OPEN_SECONDS = 0.1f;

    private Collider _collider = null!;
    private Action? _close;

    protected override void Awake()
    {
        base.Awake();
        _collider = GetComponent<Collider>()!;
        _close = () => _collider.enabled = false;
    }

    /// <summary>How far from its centre the blast reaches, in world units.</summary>
    public float reach => _collider is SphereCollider sphere ? sphere.worldRadius : MaxExtent(_collider.bounds.extents);

    private static float MaxExtent(System.Numerics.Vector3 e) => MathF.Max(e.X, MathF.Max(e.Y, e.Z));

    public void EnableCollider()
    {
        _collider.enabled = true;
        InvokeCallback(OPEN_SECONDS, _close!);
    }
}
