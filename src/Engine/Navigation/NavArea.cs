using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Where a surface lies at one moment: its rectangle on the x-z plane and its height, read once for many look-ups.</summary>
internal readonly record struct NavArea(Vector2 min, Vector2 max, float height)
{
    public Vector3 ClosestPoint(Vector3 point, float margin) =>
        new(ClampInside(point.X, min.X, max.X, margin), height, ClampInside(point.Z, min.Y, max.Y, margin));

    public float DistanceTo(Vector3 point)
    {
        var dx = MathF.Max(0f, MathF.Max(min.X - point.X, point.X - max.X));
        var dz = MathF.Max(0f, MathF.Max(min.Y - point.Z, point.Z - max.Y));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float ClampInside(float v, float min, float max, float margin)
    {
        if (max - min > 2f * margin)
        {
            min += margin;
            max -= margin;
        }
        else
        {
            min = max = (min + max) * 0.5f;
        }
        return Math.Clamp(v, min, max);
    }
}
