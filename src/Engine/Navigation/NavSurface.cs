using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// The walkable ground for agents: an axis-aligned rectangle on the x-z plane, centred on the object's
/// position, of <see cref="size"/> (x by z) times the object's lossy scale, at the object's height.
/// </summary>
public sealed class NavSurface : Behaviour
{
    /// <summary>Width along x and depth along z.</summary>
    public Vector2 size = new(10f, 10f);

    private NavigationSystem? _system;

    public float height => transform.position.Y;

    public (Vector2 min, Vector2 max) rectangle
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            var half = Vector2.Abs(new Vector2(size.X * s.X, size.Y * s.Z)) * 0.5f;
            var c = new Vector2(p.X, p.Z);
            return (c - half, c + half);
        }
    }

    /// <summary>The nearest point of the surface to <paramref name="point"/>, kept <paramref name="margin"/> inside the edges where the surface is wide enough.</summary>
    public Vector3 ClosestPoint(Vector3 point, float margin = 0f)
    {
        var (min, max) = rectangle;
        return new Vector3(ClampInside(point.X, min.X, max.X, margin), height, ClampInside(point.Z, min.Y, max.Y, margin));
    }

    /// <summary>Horizontal distance from <paramref name="point"/> to the rectangle (0 inside).</summary>
    public float DistanceTo(Vector3 point)
    {
        var (min, max) = rectangle;
        var dx = MathF.Max(0f, MathF.Max(min.X - point.X, point.X - max.X));
        var dz = MathF.Max(0f, MathF.Max(min.Y - point.Z, point.Z - max.Y));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    protected internal override void OnEnable()
    {
        _system = sceneObject.scene?.Engine.Navigation;
        _system?.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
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
