using System.Numerics;
using Fendrel.Desktop.Rendering;
using Raylib_cs;

namespace Fendrel.Desktop.Tests;

public sealed class MeshShapeTests
{
    public static TheoryData<string> Shapes => ["sphere", "geodesic sphere", "capsule", "long capsule", "coarse sphere", "cylinder", "cone", "coarse cone"];

    // The window culls back faces, so a triangle wound the wrong way is a hole in the shape, as is a missing one.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesAreClosedAndFaceOutwardWithMatchingNormals(string shape)
    {
        var mesh = shape switch
        {
            "sphere" => CapsuleMesh.Build(1f, 12, 3),
            "capsule" => CapsuleMesh.Build(2f, 12, 3),
            "long capsule" => CapsuleMesh.Build(7.5f, 12, 3),
            "coarse sphere" => CapsuleMesh.Build(1f, 8, 2),
            "geodesic sphere" => GeodesicSphere.Build(),
            "cylinder" => TurnedMesh.Cylinder(12),
            "cone" => TurnedMesh.Cone(12),
            _ => TurnedMesh.Cone(8),
        };
        try
        {
            var v = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var idx = mesh.IndicesAs<ushort>();
            Assert.Equal(mesh.TriangleCount * 3, idx.Length);
            var edges = new Dictionary<(Vector3, Vector3), int>();
            for (var t = 0; t < idx.Length; t += 3)
            {
                Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                Assert.True(face.Length() > 1e-6f, $"{shape}: triangle {t / 3} has no area");
                face = Vector3.Normalize(face);
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{shape}: triangle {t / 3} faces inward");
                for (var k = 0; k < 3; k++)
                {
                    Assert.True(Vector3.Dot(face, n[idx[t + k]]) > 0.25f, $"{shape}: a normal of triangle {t / 3} leans away from its face");
                    var from = v[idx[t + k]];
                    var to = v[idx[t + (k + 1) % 3]];
                    edges[(Round(from), Round(to))] = edges.GetValueOrDefault((Round(from), Round(to))) + 1;
                }
            }
            // Every edge of a closed surface is crossed once each way, by the triangles on either side.
            foreach (var ((from, to), uses) in edges)
            {
                Assert.Equal(1, uses);
                Assert.True(edges.ContainsKey((to, from)), $"{shape}: the edge {from} to {to} borders a hole");
            }
            foreach (var p in v) Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 0f, 0.5001f);
            foreach (var normal in n) Assert.Equal(1f, normal.Length(), 1e-4f);
        }
        finally
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    // Positions shared by separate vertices (a flat end and the side) count as one point of the surface.
    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    // The ground and the shadows are seen from above only: a triangle wound the other way is culled, a hole.
    [Theory]
    [InlineData("ground")]
    [InlineData("shadow")]
    public void FlatMeshesFaceUpAndStayWithinTheirSquare(string shape)
    {
        var mesh = shape == "ground" ? FlatMesh.Ground(24) : FlatMesh.ShadowDisc();
        try
        {
            var v = mesh.VerticesAs<Vector3>();
            var idx = mesh.IndicesAs<ushort>();
            var colours = mesh.ColorsAs<byte>();
            Assert.Equal(mesh.TriangleCount * 3, idx.Length);
            for (var t = 0; t < idx.Length; t += 3)
            {
                Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                Assert.True(face.Y > 1e-6f, $"{shape}: triangle {t / 3} faces down or has no area");
            }
            foreach (var p in v) Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 0f, 0.5001f);
            if (shape == "shadow")
            {
                // Darkest in the middle, nothing at the rim, so neighbouring shadows blend without a hard edge.
                Assert.Equal(255, colours[3]);
                for (var i = 0; i < v.Length; i++)
                    if (new Vector2(v[i].X, v[i].Z).Length() > 0.499f) Assert.Equal(0, colours[i * 4 + 3]);
            }
            else
            {
                // The field is mottled, but never so far from its colour that it reads as another surface.
                var shades = new HashSet<byte>();
                for (var i = 0; i < v.Length; i++)
                {
                    Assert.InRange(colours[i * 4 + 1], (byte)215, (byte)255);
                    shades.Add(colours[i * 4 + 1]);
                }
                Assert.True(shades.Count > 10, $"only {shades.Count} shades: the field would look flat");
            }
        }
        finally
        {
            Raylib.UnloadMesh(mesh);
        }
    }
}
