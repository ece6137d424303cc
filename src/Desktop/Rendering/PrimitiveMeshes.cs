using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive kind, generated once, and the matrix that fits it to a renderer's size
/// (centred on the object). Capsules keep round ends, so one is built per height-to-width ratio.
/// Vertex counts stay modest: a software renderer shades vertices on the drawing thread.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _fixed = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly Dictionary<int, Mesh> _capsules = [];

    public PrimitiveMeshes()
    {
        _fixed[(int)PrimitiveMesh.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        // raylib's own sphere repeats every vertex of every triangle; an indexed one costs a sixth of the vertex work.
        _fixed[(int)PrimitiveMesh.Sphere] = CapsuleMesh.Build(1f);
        _fixed[(int)PrimitiveMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        _fixed[(int)PrimitiveMesh.Cone] = Raylib.GenMeshCone(0.5f, 1f, 20);
        _fixed[(int)PrimitiveMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>The mesh for <paramref name="kind"/> and its fit to <paramref name="size"/> in the object's space.</summary>
    public Mesh Get(PrimitiveMesh kind, Vector3 size, out Matrix4x4 fit)
    {
        switch (kind)
        {
            case PrimitiveMesh.Capsule:
            {
                var width = MathF.Max(MathF.Abs(size.X), 1e-4f);
                var ratio = Math.Clamp(MathF.Round(MathF.Abs(size.Y) / width * 20f), 20, 400);
                if (!_capsules.TryGetValue((int)ratio, out var capsule))
                {
                    capsule = CapsuleMesh.Build(ratio / 20f);
                    _capsules[(int)ratio] = capsule;
                }
                fit = Matrix4x4.CreateScale(size.X, size.X, size.Z);
                return capsule;
            }
            case PrimitiveMesh.Cylinder or PrimitiveMesh.Cone:
                // raylib builds these from y = 0 upward.
                fit = Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * Matrix4x4.CreateScale(size);
                return _fixed[(int)kind];
            case PrimitiveMesh.Plane:
                fit = Matrix4x4.CreateScale(size.X, 1f, size.Z);
                return _fixed[(int)kind];
            default:
                fit = Matrix4x4.CreateScale(size);
                return _fixed[(int)kind];
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _fixed) Raylib.UnloadMesh(mesh);
        foreach (var mesh in _capsules.Values) Raylib.UnloadMesh(mesh);
        _capsules.Clear();
    }
}
