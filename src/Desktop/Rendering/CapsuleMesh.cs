using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Builds an indexed capsule (raylib has none): diameter 1, the given total height (1 makes a sphere),
/// centred on the origin, y up.
/// </summary>
internal static unsafe class CapsuleMesh
{
    public static Mesh Build(float height, int segments = 18, int ringsPerCap = 5)
    {
        const float radius = 0.5f;
        var halfCylinder = MathF.Max(0f, height - 1f) / 2f;
        var rings = 2 * (ringsPerCap + 1);
        var perRing = segments + 1;
        var mesh = new Mesh(rings * perRing, (rings - 1) * segments * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var uv = mesh.TexCoordsAs<float>();
        var idx = mesh.IndicesAs<ushort>();

        var vi = 0;
        for (var ring = 0; ring < rings; ring++)
        {
            var top = ring <= ringsPerCap;
            var step = top ? ring : ring - 1;
            var theta = step / (float)ringsPerCap * MathF.PI / 2f;
            var offset = top ? halfCylinder : -halfCylinder;
            var (sinT, cosT) = MathF.SinCos(theta);
            for (var s = 0; s <= segments; s++)
            {
                var (sinA, cosA) = MathF.SinCos(s / (float)segments * MathF.Tau);
                float nx = sinT * cosA, ny = cosT, nz = sinT * sinA;
                n[vi * 3] = nx; n[vi * 3 + 1] = ny; n[vi * 3 + 2] = nz;
                v[vi * 3] = nx * radius; v[vi * 3 + 1] = ny * radius + offset; v[vi * 3 + 2] = nz * radius;
                uv[vi * 2] = s / (float)segments; uv[vi * 2 + 1] = ring / (float)(rings - 1);
                vi++;
            }
        }

        var ii = 0;
        for (var ring = 0; ring < rings - 1; ring++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (ushort)(ring * perRing + s);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + perRing);
                var d = (ushort)(c + 1);
                idx[ii++] = a; idx[ii++] = b; idx[ii++] = d;
                idx[ii++] = a; idx[ii++] = d; idx[ii++] = c;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
