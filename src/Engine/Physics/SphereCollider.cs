/*
 * Answers the collider queries from a world centre and radius, both worked out afresh from the
 * transform on each call.
 */
using System.Numerics;

namespace Fendrel.Engine;

/// <summary>A sphere around <see cref="center"/>; its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 worldCenter => WorldCenter(center);

    public float worldRadius
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            return MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = worldCenter;
        var offset = point - c;
        var r = worldRadius;
        // A zero offset takes the first branch even at radius 0, so Normalize never divides by a
        // zero length here.
        return offset.LengthSquared() <= r * r ? point : c + Vector3.Normalize(offset) * r;
    }

    internal override bool Overlaps(Collider other)
    {
        var c = worldCenter;
        var r = worldRadius;
        if (other is SphereCollider sphere)
        {
            var sum = r + sphere.worldRadius;
            return Vector3.DistanceSquared(c, sphere.worldCenter) <= sum * sum;
        }
        // BoxCollider hands mixed pairs to this method, so it must settle them without calling
        // other.Overlaps back. A centre inside the other shape gives distance 0.
        return Vector3.DistanceSquared(c, other.ClosestPoint(c)) <= r * r;
    }
}
