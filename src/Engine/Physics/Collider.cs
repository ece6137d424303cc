using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Base of the colliders. Shapes are placed in world space by the object's position and lossy scale
/// (rotation is not applied). Between enabled colliders on active objects, a new overlap in which at
/// least one side is a trigger sends <see cref="Behaviour.OnTriggerEnter"/> to both objects.
/// </summary>
public abstract class Collider : Behaviour, ISwapRegistryMember
{
    public bool isTrigger;

    internal int ContactId = -1;
    private int _registryIndex = -1;
    private Membership<Collider> _triggers;

    int ISwapRegistryMember.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether the two world-space shapes touch or overlap.</summary>
    internal abstract bool Overlaps(Collider other);

    /// <summary>The point of this shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    protected internal override void OnEnable() => _triggers.Join(sceneObject.scene?.Engine.Triggers, this);

    protected internal override void OnDisable() => _triggers.Leave(this);

    internal Vector3 WorldCenter(Vector3 localCenter) => transform.position + localCenter * transform.lossyScale;
}
