using System.Numerics;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// The space a perspective camera sees, as five planes (sides and far), for leaving out unseen meshes, and how
/// many pixels a length covers at a distance, for choosing how finely to draw a mesh.
/// </summary>
internal sealed class ViewVolume
{
    private readonly Plane[] _planes = new Plane[5];
    private Vector3 _eye;
    private float _pixelsAtUnitDistance;

    /// <summary>Fits the volume to raylib's view with the given clip distances on a target of the given pixel size.</summary>
    public void Set(Camera3D view, float near, float far, int width, int height)
    {
        var aspect = width / (float)Math.Max(1, height);
        _eye = view.Position;
        _pixelsAtUnitDistance = height / (2f * MathF.Tan(view.FovY * MathF.PI / 360f));
        var m = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up) *
                Matrix4x4.CreatePerspectiveFieldOfView(view.FovY * MathF.PI / 180f, aspect, MathF.Max(near, 1e-3f), MathF.Max(far, near + 1e-3f));
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Plane.Normalize(new Plane(w + x));
        _planes[1] = Plane.Normalize(new Plane(w - x));
        _planes[2] = Plane.Normalize(new Plane(w + y));
        _planes[3] = Plane.Normalize(new Plane(w - y));
        _planes[4] = Plane.Normalize(new Plane(w - z));
    }

    /// <summary>
    /// False only when a mesh of <paramref name="radius"/> about its centre, placed by <paramref name="world"/>
    /// (row-vector convention), lies wholly outside; <paramref name="pixels"/> is about the radius it shows on screen.
    /// </summary>
    public bool Holds(in Matrix4x4 world, float radius, out float pixels)
    {
        var centre = world.Translation;
        var reach = radius * Scale(world);
        pixels = reach * _pixelsAtUnitDistance / MathF.Max(Vector3.Distance(centre, _eye), 1e-3f);
        foreach (var plane in _planes)
        {
            if (Plane.DotCoordinate(plane, centre) < -reach) return false;
        }
        return true;
    }

    /// <summary>About the radius in pixels that a mesh of <paramref name="radius"/> placed by <paramref name="world"/> shows on screen.</summary>
    public float Pixels(in Matrix4x4 world, float radius) =>
        radius * Scale(world) * _pixelsAtUnitDistance / MathF.Max(Vector3.Distance(world.Translation, _eye), 1e-3f);

    /// <summary>
    /// About the radius in pixels that a round section of <paramref name="radius"/> placed by <paramref name="world"/>
    /// shows on screen; with <paramref name="aboutUpright"/>, a section round only about the mesh's own y axis, whose
    /// length along that axis does not count.
    /// </summary>
    public float SectionPixels(in Matrix4x4 world, float radius, bool aboutUpright)
    {
        var across = aboutUpright
            ? MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()))
            : Scale(world);
        return radius * across * _pixelsAtUnitDistance / MathF.Max(Vector3.Distance(world.Translation, _eye), 1e-3f);
    }

    private static float Scale(in Matrix4x4 world) => MathF.Sqrt(MathF.Max(
        new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
        MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
}
