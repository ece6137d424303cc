using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Builds an indexed capsule (raylib has none): diameter 1, the given total height (1 makes a sphere),
/// centred on the origin, y up, not yet uploaded. Each pole is one vertex and the rings close on themselves, since nothing
/// drawn on these meshes needs a texture seam: every vertex kept is one the drawing thread must shade.
/// </summary>
internal static unsafe class CapsuleMesh
{
    public static Mesh Build(float height, int segments = 18, int ringsPerCap = 5)
    {
        var halfCylinder = MathF.Max(0f, height - 1f) / 2f;
        // A sphere's two rings at the middle would lie on each other, so it keeps one.
        var sphere = halfCylinder <= 0f;
        var rings = 2 * ringsPerCap - (sphere ? 1 : 0);
        var mesh = new Mesh(rings * segments + 2, 2 * segments + (rings - 1) * segments * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var idx = mesh.IndicesAs<ushort>();

        var vi = 0;
        Vertex(mesh, vi++, 0f, 0f, halfCylinder);
        for (var ring = 0; ring < rings; ring++)
        {
            // Top rings step from near the pole down to the middle, bottom rings from the middle on down.
            var top = ring < ringsPerCap;
            var step = top ? ring + 1 : ring + (sphere ? 1 : 0);
            var theta = step / (float)ringsPerCap * MathF.PI / 2f;
            var offset = top ? halfCylinder : -halfCylinder;
            for (var s = 0; s < segments; s++) Vertex(mesh, vi++, theta, s / (float)segments * MathF.Tau, offset);
        }
        Vertex(mesh, vi++, MathF.PI, 0f, -halfCylinder);

        var ii = 0;
        var bottomPole = (ushort)(vi - 1);
        for (var s = 0; s < segments; s++)
        {
            var next = (s + 1) % segments;
            idx[ii++] = 0; idx[ii++] = (ushort)(1 + next); idx[ii++] = (ushort)(1 + s);
            for (var ring = 0; ring < rings - 1; ring++)
            {
                var a = (ushort)(1 + ring * segments + s);
                var b = (ushort)(1 + ring * segments + next);
                var c = (ushort)(a + segments);
                var d = (ushort)(b + segments);
                idx[ii++] = a; idx[ii++] = b; idx[ii++] = d;
                idx[ii++] = a; idx[ii++] = d; idx[ii++] = c;
            }
            var last = 1 + (rings - 1) * segments;
            idx[ii++] = (ushort)(last + s); idx[ii++] = (ushort)(last + next); idx[ii++] = bottomPole;
        }
        return mesh;
    }

    /// <summary>Vertex <paramref name="i"/> on the unit sphere at polar angle theta and turn angle, raised by offset.</summary>
    private static void Vertex(Mesh mesh, int i, float theta, float angle, float offset)
    {
        const float radius = 0.5f;
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var uv = mesh.TexCoordsAs<float>();
        var (sinT, cosT) = MathF.SinCos(theta);
        var (sinA, cosA) = MathF.SinCos(angle);
        float nx = sinT * cosA, ny = cosT, nz = sinT * sinA;
        n[i * 3] = nx; n[i * 3 + 1] = ny; n[i * 3 + 2] = nz;
        v[i * 3] = nx * radius; v[i * 3 + 1] = ny * radius + offset; v[i * 3 + 2] = nz * radius;
        uv[i * 2] = angle / MathF.Tau; uv[i * 2 + 1] = theta / MathF.PI;
    }
}
