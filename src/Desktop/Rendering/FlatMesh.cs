using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Flat meshes of size 1 on the x-z plane, centred on the origin, facing up, with vertex colours, not yet
/// uploaded: a ground grid whose vertices are shaded a little lighter or darker in patches, so a field is not one
/// flat colour, and a shadow disc that is darkest at its centre and fades to nothing at its rim.
/// </summary>
internal static unsafe class FlatMesh
{
    /// <summary>A grid of <paramref name="cells"/> by <paramref name="cells"/> squares, its vertices shaded by smooth value noise.</summary>
    public static Mesh Ground(int cells, int seed = 17)
    {
        var side = cells + 1;
        var mesh = new Mesh(side * side, cells * cells * 2);
        Alloc(ref mesh);
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var uv = mesh.TexCoordsAs<float>();
        var colours = mesh.ColorsAs<byte>();
        var idx = mesh.IndicesAs<ushort>();
        for (var row = 0; row < side; row++)
        {
            for (var col = 0; col < side; col++)
            {
                var i = row * side + col;
                var x = col / (float)cells - 0.5f;
                var z = row / (float)cells - 0.5f;
                v[i * 3] = x; v[i * 3 + 1] = 0f; v[i * 3 + 2] = z;
                n[i * 3] = 0f; n[i * 3 + 1] = 1f; n[i * 3 + 2] = 0f;
                uv[i * 2] = x + 0.5f; uv[i * 2 + 1] = z + 0.5f;
                // Two octaves: broad patches and a finer mottle, within about a tenth of the surface's colour.
                var shade = 0.88f + 0.1f * Noise(col * 0.22f, row * 0.22f, seed) + 0.04f * Noise(col * 0.7f, row * 0.7f, seed + 1);
                var warm = (Noise(col * 0.15f, row * 0.15f, seed + 2) - 0.5f) * 0.06f;
                colours[i * 4] = Byte(shade + warm);
                colours[i * 4 + 1] = Byte(shade);
                colours[i * 4 + 2] = Byte(shade - warm);
                colours[i * 4 + 3] = 255;
            }
        }
        var t = 0;
        for (var row = 0; row < cells; row++)
        {
            for (var col = 0; col < cells; col++)
            {
                var a = (ushort)(row * side + col);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + side);
                var d = (ushort)(c + 1);
                // Anticlockwise seen from above (+y).
                idx[t++] = a; idx[t++] = c; idx[t++] = b;
                idx[t++] = b; idx[t++] = c; idx[t++] = d;
            }
        }
        return mesh;
    }

    /// <summary>A disc of diameter 1: an opaque centre, then rings whose alpha falls smoothly to 0 at the rim.</summary>
    public static Mesh ShadowDisc(int segments = 10)
    {
        float[] radii = [0f, 0.3f, 0.5f];
        float[] alphas = [1f, 0.8f, 0f];
        var rings = radii.Length - 1;
        var mesh = new Mesh(1 + rings * segments, segments + (rings - 1) * segments * 2);
        Alloc(ref mesh);
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var colours = mesh.ColorsAs<byte>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var ring = i == 0 ? 0 : 1 + (i - 1) / segments;
            var (sin, cos) = i == 0 ? (0f, 0f) : MathF.SinCos((i - 1) % segments / (float)segments * MathF.Tau);
            v[i * 3] = cos * radii[ring]; v[i * 3 + 1] = 0f; v[i * 3 + 2] = sin * radii[ring];
            n[i * 3 + 1] = 1f;
            colours[i * 4] = colours[i * 4 + 1] = colours[i * 4 + 2] = 255;
            colours[i * 4 + 3] = Byte(alphas[ring]);
        }
        var t = 0;
        for (var s = 0; s < segments; s++)
        {
            var next = (s + 1) % segments;
            idx[t++] = 0; idx[t++] = (ushort)(1 + next); idx[t++] = (ushort)(1 + s);
        }
        for (var ring = 1; ring < rings; ring++)
        {
            var inner = 1 + (ring - 1) * segments;
            var outer = inner + segments;
            for (var s = 0; s < segments; s++)
            {
                var next = (s + 1) % segments;
                idx[t++] = (ushort)(inner + s); idx[t++] = (ushort)(inner + next); idx[t++] = (ushort)(outer + s);
                idx[t++] = (ushort)(inner + next); idx[t++] = (ushort)(outer + next); idx[t++] = (ushort)(outer + s);
            }
        }
        return mesh;
    }

    private static void Alloc(ref Mesh mesh)
    {
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
    }

    /// <summary>Smooth value noise in 0..1 on a lattice of hashed corners.</summary>
    private static float Noise(float x, float y, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var top = Lerp(Corner(x0, y0, seed), Corner(x0 + 1, y0, seed), fx);
        var bottom = Lerp(Corner(x0, y0 + 1, seed), Corner(x0 + 1, y0 + 1, seed), fx);
        return Lerp(top, bottom, fy);
    }

    private static float Corner(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
