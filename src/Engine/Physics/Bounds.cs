/*
 * Stores a box as centre and full size and derives the corners on each call; the collider shapes
 * use it for overlap and nearest-point tests.
 */
using System.Numerics;

namespace Fendrel.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    /// <summary>
    /// Size must not be negative: min would pass max and Contains would reject every point.
    /// </summary>
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    public bool Intersects(Bounds other)
    {
        Vector3 lo = min, hi = max, otherLo = other.min, otherHi = other.max;
        // Inclusive, so x ranges 0..1 and 1..2 intersect.
        return lo.X <= otherHi.X && otherLo.X <= hi.X && lo.Y <= otherHi.Y && otherLo.Y <= hi.Y && lo.Z <= otherHi.Z && otherLo.Z <= hi.Z;
    }

    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);
}
