using System.Numerics;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// An indexed sphere of diameter 1 centred on the origin, not yet uploaded: an icosahedron whose faces are each cut
/// into four, pushed out onto the sphere. Its facets are all about the same size, so it is as round everywhere as a
/// sphere of ten segments by latitude and longitude with two thirds of the triangles and vertices of one of twelve.
/// </summary>
internal static unsafe class GeodesicSphere
{
    private const float Radius = 0.5f;

    private static readonly int[] Faces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
        1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
        4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    public static Mesh Build()
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1f, t, 0f), new(1f, t, 0f), new(-1f, -t, 0f), new(1f, -t, 0f),
            new(0f, -1f, t), new(0f, 1f, t), new(0f, -1f, -t), new(0f, 1f, -t),
            new(t, 0f, -1f), new(t, 0f, 1f), new(-t, 0f, -1f), new(-t, 0f, 1f),
        };
        for (var i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);

        // Each edge's middle is made once and shared by the two faces either side of it.
        var middles = new Dictionary<(int, int), int>();
        int Middle(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (middles.TryGetValue(key, out var m)) return m;
            points.Add(Vector3.Normalize(points[a] + points[b]));
            return middles[key] = points.Count - 1;
        }

        var triangles = new List<int>(Faces.Length * 4);
        for (var f = 0; f < Faces.Length; f += 3)
        {
            int a = Faces[f], b = Faces[f + 1], c = Faces[f + 2];
            int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
            triangles.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
        }

        var mesh = new Mesh(points.Count, triangles.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            n[i] = p;
            v[i] = p * Radius;
            uv[i] = new Vector2(MathF.Atan2(p.Z, p.X) / MathF.Tau + 0.5f, MathF.Acos(Math.Clamp(p.Y, -1f, 1f)) / MathF.PI);
        }
        for (var i = 0; i < triangles.Count; i++) idx[i] = (ushort)triangles[i];
        return mesh;
    }
}
