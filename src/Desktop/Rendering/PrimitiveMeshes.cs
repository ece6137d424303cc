using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive kind, generated once, and the matrix that fits it to a renderer's size
/// (centred on the object). Capsules keep round ends, so one is built per height-to-width ratio. Each mesh has
/// a slot number, so that a frame can gather the instances of a slot and draw them together.
/// Triangle counts stay low: a software renderer shades and sets up every triangle on the drawing thread. Each
/// round slot has a coarser twin for shapes that cover only a few pixels, where the facets do not show, and the
/// sphere a geodesic one between the two, for the mid-sized heads and helmets a crowd is mostly made of.
/// How finely a round shape must be drawn depends on the radius of its round section on screen, the width of a
/// body or a post rather than its length: a facet's edge strays inside the true outline by a share of that radius.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private const int RoundSegments = 12;
    private const int RingsPerCap = 3;
    private const int CoarseSegments = 8;
    private const int CoarseRingsPerCap = 2;
    private const int GroundCells = 24;

    /// <summary>
    /// A round section shown smaller than this radius is drawn with the coarse twin, whose eight facets stray at most
    /// 7.6 % of the radius inside the true outline: under a pixel.
    /// </summary>
    private const float CoarseSectionBelowPixels = 13f;

    /// <summary>A sphere shown smaller than this radius is drawn geodesic, whose outline strays at most 4.9 % of it: under a pixel.</summary>
    private const float GeodesicSectionBelowPixels = 20f;

    /// <summary>The radius of every round mesh's section, before fitting.</summary>
    public const float SectionRadius = 0.5f;

    private readonly List<Mesh> _meshes = [];
    private readonly List<bool> _roundAboutUpright = [];
    private readonly List<float> _radii = [];
    private readonly List<int> _coarse = [];
    private readonly List<int> _middle = [];
    private readonly Dictionary<int, int> _capsuleSlots = [];

    public PrimitiveMeshes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        foreach (var kind in kinds) Add(Build(kind, RoundSegments, RingsPerCap), Upright(kind));
        foreach (var kind in kinds)
        {
            if (kind is PrimitiveMesh.Cube or PrimitiveMesh.Plane) continue;
            _coarse[(int)kind] = Add(Build(kind, CoarseSegments, CoarseRingsPerCap), Upright(kind));
        }
        _middle[(int)PrimitiveMesh.Sphere] = Add(Uploaded(GeodesicSphere.Build()));
        _capsuleSlots[40] = (int)PrimitiveMesh.Capsule;
        ShadowSlot = Add(Uploaded(FlatMesh.ShadowDisc()));
    }

    /// <summary>The soft disc drawn on the ground under what casts a shadow.</summary>
    public int ShadowSlot { get; }

    private static Mesh Build(PrimitiveMesh kind, int segments, int ringsPerCap) => kind switch
    {
        // raylib's own sphere repeats every vertex of every triangle; an indexed one costs a sixth of the vertex work.
        PrimitiveMesh.Sphere => Uploaded(CapsuleMesh.Build(1f, segments, ringsPerCap)),
        PrimitiveMesh.Cylinder => Uploaded(TurnedMesh.Cylinder(segments)),
        PrimitiveMesh.Cone => Uploaded(TurnedMesh.Cone(segments)),
        // A field is most of the picture: its grid carries a mottle of lighter and darker patches.
        PrimitiveMesh.Plane => Uploaded(FlatMesh.Ground(GroundCells)),
        // A capsule's slot is chosen by its proportions; this one serves as the 1:2 shape.
        PrimitiveMesh.Capsule => Uploaded(CapsuleMesh.Build(2f, segments, ringsPerCap)),
        _ => Raylib.GenMeshCube(1f, 1f, 1f),
    };

    /// <summary>The number of slots so far; a new capsule shape adds one.</summary>
    public int Count => _meshes.Count;

    public Mesh this[int slot] => _meshes[slot];

    /// <summary>The slot to draw <paramref name="slot"/>'s shape with when its round section shows <paramref name="pixels"/> in radius on screen.</summary>
    public int AtSectionSize(int slot, float pixels) =>
        pixels < CoarseSectionBelowPixels ? _coarse[slot] : pixels < GeodesicSectionBelowPixels ? _middle[slot] : slot;

    /// <summary>
    /// True for cylinders and cones, round only about their own upright axis, whose height stretches no facet;
    /// a sphere or capsule is round along its height too.
    /// </summary>
    public bool RoundAboutUpright(int slot) => _roundAboutUpright[slot];

    private static bool Upright(PrimitiveMesh kind) => kind is PrimitiveMesh.Cylinder or PrimitiveMesh.Cone;

    /// <summary>Radius about the mesh's centre that holds every vertex of the slot's mesh, before fitting.</summary>
    public float Radius(int slot) => _radii[slot];

    /// <summary>The slot for <paramref name="kind"/> and its fit to <paramref name="size"/> in the object's space.</summary>
    public int Get(PrimitiveMesh kind, Vector3 size, out Matrix4x4 fit)
    {
        switch (kind)
        {
            case PrimitiveMesh.Capsule:
            {
                var width = MathF.Max(MathF.Abs(size.X), 1e-4f);
                var ratio = (int)Math.Clamp(MathF.Round(MathF.Abs(size.Y) / width * 20f), 20, 400);
                if (!_capsuleSlots.TryGetValue(ratio, out var slot))
                {
                    slot = Add(Uploaded(CapsuleMesh.Build(ratio / 20f, RoundSegments, RingsPerCap)));
                    _coarse[slot] = Add(Uploaded(CapsuleMesh.Build(ratio / 20f, CoarseSegments, CoarseRingsPerCap)));
                    _capsuleSlots[ratio] = slot;
                }
                fit = Matrix4x4.CreateScale(size.X, size.X, size.Z);
                return slot;
            }
            case PrimitiveMesh.Plane:
                fit = Matrix4x4.CreateScale(size.X, 1f, size.Z);
                return (int)kind;
            default:
                fit = Matrix4x4.CreateScale(size);
                return (int)kind;
        }
    }

    private static Mesh Uploaded(Mesh mesh)
    {
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private int Add(Mesh mesh, bool roundAboutUpright = false)
    {
        _roundAboutUpright.Add(roundAboutUpright);
        var box = Raylib.GetMeshBoundingBox(mesh);
        var far = Vector3.Max(Vector3.Abs(box.Min), Vector3.Abs(box.Max));
        _meshes.Add(mesh);
        _radii.Add(far.Length());
        _coarse.Add(_meshes.Count - 1);
        _middle.Add(_meshes.Count - 1);
        return _meshes.Count - 1;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        _radii.Clear();
        _coarse.Clear();
        _middle.Clear();
        _roundAboutUpright.Clear();
        _capsuleSlots.Clear();
    }
}
