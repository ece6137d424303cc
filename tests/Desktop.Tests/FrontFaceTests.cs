/*
 * Checks the choice of front triangles made by MeshFaces and the batch FrontFaceWriter builds from
 * it against a plain calculation in world space. Each test builds a mesh, places it with a world
 * matrix, and hands that matrix to the code under test only in the form LitShader.Pack gives it.
 * Corners applies the unpacked matrix to the same triangles, so the expected answer does not pass
 * through the packing. Meshes are released in a finally block, after the last use of the faces
 * read from them.
 */
using System.Numerics;
using Fendrel.Desktop.Rendering;
using Raylib_cs;

namespace Fendrel.Desktop.Tests;

public sealed unsafe class FrontFaceTests
{
    private static readonly Vector3 Eye = new(3f, 14f, -12f);

    /// <summary>
    /// A name added here needs its own arm in Placement, whose last arm takes whatever it does not
    /// recognise.
    /// </summary>
    public static TheoryData<string> Placements => ["plain", "rotated", "scaled unevenly", "mirrored", "mirrored twice", "flattened and turned"];

    /// <summary>
    /// Vectors are rows here, so the leftmost matrix acts first: scale, then turn, then move. The
    /// sign of the scales' product decides whether winding flips: -1 * 1 * 1 is negative and turns
    /// triangles inside out, while -1.2 * -0.8 * 1 = 0.96 is positive and leaves them as they were.
    /// </summary>
    private static Matrix4x4 Placement(string name) => name switch
    {
        "plain" => Matrix4x4.CreateTranslation(1f, 0.5f, 4f),
        "rotated" => Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(-2f, 1f, 6f),
        "scaled unevenly" => Matrix4x4.CreateScale(0.6f, 2.5f, 1.3f) * Matrix4x4.CreateFromYawPitchRoll(-1.1f, 0.2f, 0.4f) * Matrix4x4.CreateTranslation(4f, 0f, 2f),
        "mirrored" => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.3f, 0.1f) * Matrix4x4.CreateTranslation(0f, 2f, 3f),
        "mirrored twice" => Matrix4x4.CreateScale(-1.2f, -0.8f, 1f) * Matrix4x4.CreateRotationY(2f) * Matrix4x4.CreateTranslation(-3f, 1f, 0f),
        _ => Matrix4x4.CreateScale(3f, 0.05f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.2f, 1.2f, 0f) * Matrix4x4.CreateTranslation(1f, 3f, 5f),
    };

    // The renderer keeps a triangle when, placed in the world, it winds anticlockwise seen from the eye: the
    // eye on the side its corners' cross product points to. The culling in the mesh's own space must choose the same.
    [Theory]
    [MemberData(nameof(Placements))]
    public void TrianglesKeptAreThoseFacingTheEyeOncePlaced(string placement)
    {
        var world = Placement(placement);
        foreach (var mesh in new[] { CapsuleMesh.Build(2f, 12, 3), GeodesicSphere.Build(), TurnedMesh.Cone(8), Box() })
        {
            try
            {
                var faces = new MeshFaces(mesh);
                var view = new InstanceView(LitShader.Pack(world, Engine.Color.white), Eye);
                var kept = 0;
                for (var t = 0; t < faces.TriangleCount; t++)
                {
                    var (a, b, c) = Corners(faces, t, world);
                    // The strict comparison counts a product of exactly zero, the eye in the
                    // triangle's plane, as not facing.
                    var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), Eye - a) > 0f;
                    Assert.Equal(facing, faces.Faces(t, view));
                    kept += facing ? 1 : 0;
                }
                // A closed shape seen from outside shows some of its triangles and hides others.
                Assert.InRange(kept, 1, faces.TriangleCount - 1);
            }
            finally
            {
                Raylib.UnloadMesh(mesh);
            }
        }
    }

    // A face seen exactly edge-on covers no pixel: it is left out, whichever way the placement turns it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFaceSeenEdgeOnIsLeftOut(bool mirrored)
    {
        var mesh = Box();
        try
        {
            var faces = new MeshFaces(mesh);
            // Both signs put one face on x = 5: 0.5 * 2 + 4 unmirrored, and -0.5 * -2 + 4
            // mirrored, where it is the opposite face of the cube. These values are exact in
            // floating point, so the edge-on case is not blurred by rounding.
            var world = Matrix4x4.CreateScale(mirrored ? -2f : 2f, 2f, 2f) * Matrix4x4.CreateTranslation(4f, 0f, 0f);
            // The cube's faces at x = +-0.5 lie on the world's planes x = 5 and x = 3; the eye stands on the first.
            var eye = new Vector3(5f, 7f, -9f);
            var view = new InstanceView(LitShader.Pack(world, Engine.Color.white), eye);
            var onPlane = 0;
            for (var t = 0; t < faces.TriangleCount; t++)
            {
                var (a, b, c) = Corners(faces, t, world);
                // Neighbouring faces touch the plane with one or two corners, so all three must
                // lie on it.
                if (MathF.Abs(a.X - 5f) > 1e-5f || MathF.Abs(b.X - 5f) > 1e-5f || MathF.Abs(c.X - 5f) > 1e-5f) continue;
                onPlane++;
                Assert.False(faces.Faces(t, view), $"triangle {t} lies in the eye's plane and was kept");
            }
            // One square face is two triangles; the count keeps the test from passing without
            // having checked any.
            Assert.Equal(2, onPlane);
        }
        finally
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    // What is handed to the renderer: exactly the front triangles, at their places in the world, each vertex once.
    [Fact]
    public void WrittenBatchHoldsTheFrontTrianglesPlaced()
    {
        var mesh = CapsuleMesh.Build(2f, 12, 3);
        try
        {
            var faces = new MeshFaces(mesh);
            Matrix4x4[] worlds = [Placement("rotated"), Placement("mirrored"), Placement("scaled unevenly")];
            var packed = worlds.Select(w => LitShader.Pack(w, new Engine.Color(0.5f, 0.7f, 0.2f))).ToArray();
            var writer = new FrontFaceWriter();
            // Faces and instances are paired by index, so the list repeats the one mesh for each
            // of the three matrices.
            fixed (Matrix4x4* instances = packed) writer.Write([faces, faces, faces], instances, packed.Length, Eye);

            for (var i = 0; i < worlds.Length; i++)
            {
                // Kept in mesh order, because the comparison below goes position by position: the
                // writer must preserve the order of triangles and of corners, for the mirrored
                // instance too.
                var expected = new List<(Vector3, Vector3, Vector3)>();
                for (var t = 0; t < faces.TriangleCount; t++)
                {
                    var (a, b, c) = Corners(faces, t, worlds[i]);
                    if (Vector3.Dot(Vector3.Cross(b - a, c - a), Eye - a) > 0f) expected.Add((a, b, c));
                }
                var written = new List<(Vector3, Vector3, Vector3)>();
                var used = new HashSet<uint>();
                // An instance's indices end where the next one's start, so IndexStart is also
                // asked for one past the last instance.
                for (var k = writer.IndexStart(i); k < writer.IndexStart(i + 1); k += 3)
                {
                    written.Add((writer.Vertices[writer.Indices[k]].Position, writer.Vertices[writer.Indices[k + 1]].Position, writer.Vertices[writer.Indices[k + 2]].Position));
                    used.UnionWith([writer.Indices[k], writer.Indices[k + 1], writer.Indices[k + 2]]);
                }
                Assert.Equal(expected.Count, written.Count);
                for (var t = 0; t < expected.Count; t++)
                {
                    AssertNear(expected[t].Item1, written[t].Item1);
                    AssertNear(expected[t].Item2, written[t].Item2);
                    AssertNear(expected[t].Item3, written[t].Item3);
                }
                // No vertex is written twice for one instance, nor one left unused.
                var positions = written.SelectMany(w => new[] { w.Item1, w.Item2, w.Item3 }).Distinct().Count();
                // A corner shared by two triangles but written under two indices would make the
                // index count exceed the count of distinct positions.
                Assert.Equal(positions, used.Count);
            }
            Assert.Equal(writer.IndexStart(worlds.Length), writer.IndexCount);
        }
        finally
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    /// <summary>A unit cube centred on the origin, four vertices a face, its corners exactly at +-0.5.</summary>
    private static Mesh Box()
    {
        // Six faces of four vertices and two triangles each. The caller owns the mesh and must
        // unload it.
        var mesh = new Mesh(24, 12);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (var f = 0; f < 6; f++)
        {
            var normal = normals[f];
            // Shifting the components of an axis gives another axis at right angles to it, and u x
            // w is then the normal again. For +X, u is (0, 0, 1) and w is (0, -1, 0), so corner 0
            // lands at (0.5, 0.5, -0.5).
            var u = new Vector3(normal.Y, normal.Z, normal.X);
            var w = Vector3.Cross(normal, u);
            for (var k = 0; k < 4; k++)
            {
                // The corners go round the square in order, anticlockwise seen from outside;
                // swapping two would turn triangles inward.
                var (su, sw) = k switch { 0 => (-1f, -1f), 1 => (1f, -1f), 2 => (1f, 1f), _ => (-1f, 1f) };
                v[f * 4 + k] = 0.5f * (normal + su * u + sw * w);
                n[f * 4 + k] = normal;
            }
            ushort first = (ushort)(f * 4);
            // Both triangles share the diagonal from 0 to 2 and keep that winding; the second
            // face, starting at vertex 4, gets 4, 5, 6 and 4, 6, 7.
            ReadOnlySpan<int> corners = [0, 1, 2, 0, 2, 3];
            for (var k = 0; k < 6; k++) idx[f * 6 + k] = (ushort)(first + corners[k]);
        }
        return mesh;
    }

    /// <summary>
    /// Triangles holds three indices into Positions for each triangle, so t must be below
    /// TriangleCount.
    /// </summary>
    private static (Vector3, Vector3, Vector3) Corners(MeshFaces faces, int t, Matrix4x4 world) => (
        Vector3.Transform(faces.Positions[faces.Triangles[t * 3]], world),
        Vector3.Transform(faces.Positions[faces.Triangles[t * 3 + 1]], world),
        Vector3.Transform(faces.Positions[faces.Triangles[t * 3 + 2]], world));

    /// <summary>
    /// The tolerance allows for rounding when the two sides multiply in a different order; a NaN
    /// position fails, as its distance compares false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");
}
