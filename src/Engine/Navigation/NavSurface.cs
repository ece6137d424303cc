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

    private Membership<NavSurface> _navigation;

    public float height => transform.position.Y;

    public (Vector2 min, Vector2 max) rectangle
    {
        get
        {
            var area = Area;
            return (area.min, area.max);
        }
    }

    /// <summary>The rectangle and height as they are now, from one read of the placement.</summary>
    internal NavArea Area
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            var half = Vector2.Abs(new Vector2(size.X * s.X, size.Y * s.Z)) * 0.5f;
            var c = new Vector2(p.X, p.Z);
            return new NavArea(c - half, c + half, p.Y);
        }
    }

    /// <summary>The nearest point of the surface to <paramref name="point"/>, kept <paramref name="margin"/> inside the edges where the surface is wide enough.</summary>
    public Vector3 ClosestPoint(Vector3 point, float margin = 0f) => Area.ClosestPoint(point, margin);

    /// <summary>Horizontal distance from <paramref name="point"/> to the rectangle (0 inside).</summary>
    public float DistanceTo(Vector3 point) => Area.DistanceTo(point);

    protected internal override void OnEnable() => _navigation.Join(sceneObject.scene?.Engine.Navigation, this);

    protected internal override void OnDisable() => _navigation.Leave(this);
}
