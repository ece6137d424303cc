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

    public void EnableCollider()
    {
        _collider.enabled = true;
        InvokeCallback(OPEN_SECONDS, _close!);
    }
}
