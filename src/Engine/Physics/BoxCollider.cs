using System.Numerics;

namespace Fendrel.Engine;

/// <summary>An axis-aligned box of <see cref="size"/> around <see cref="center"/>, scaled by the lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds => new(WorldCenter(center), Vector3.Abs(size * transform.lossyScale));

    public override Vector3 ClosestPoint(Vector3 point) => bounds.ClosestPoint(point);

    internal override bool Overlaps(Collider other) =>
        other is BoxCollider box ? bounds.Intersects(box.bounds) : other.Overlaps(this);
}
