using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Indexed cylinders and cones of diameter 1 and height 1, centred on the origin, y up, with smooth sides and
/// flat ends, not yet uploaded. raylib's own repeat every vertex of every triangle and cut the side into eight
/// bands; a cylinder's side is lit the same along its height, so it needs one band (a fifth of the triangles),
/// and a cone keeps a few (under half).
/// </summary>
internal static unsafe class TurnedMesh
{
    private const float Radius = 0.5f;

    public static Mesh Cylinder(int segments)
    {
        // The side: a closed ring at the bottom and one at the top; then each end with its own flat normal.
        var mesh = new Mesh(4 * segments, 2 * segments + 2 * (segments - 2));
        var writer = new Writer(mesh);
        for (var s = 0; s < segments; s++)
        {
            var (sin, cos) = Around(s, segments);
            writer.Vertex(cos * Radius, -0.5f, sin * Radius, cos, 0f, sin);
            writer.Vertex(cos * Radius, 0.5f, sin * Radius, cos, 0f, sin);
        }
        for (var s = 0; s < segments; s++)
        {
            var bottom = 2 * s;
            var next = 2 * ((s + 1) % segments);
            writer.Triangle(bottom, bottom + 1, next + 1);
            writer.Triangle(bottom, next + 1, next);
        }
        writer.End(2 * segments, segments, 0.5f, up: true);
        writer.End(3 * segments, segments, -0.5f, up: false);
        return writer.Mesh;
    }

    public static Mesh Cone(int segments)
    {
        // The side: closed rings narrowing in a few bands, so the light runs smoothly round the cone as on a
        // finer one, then one tip vertex per facet, so each facet's light follows its slope.
        const int bands = 4;
        var mesh = new Mesh(bands * segments + segments + segments, (bands - 1) * segments * 2 + segments + segments - 2);
        var writer = new Writer(mesh);
        var slope = 1f / MathF.Sqrt(1f + Radius * Radius);
        var rise = Radius * slope;
        for (var band = 0; band < bands; band++)
        {
            var along = band / (float)bands;
            for (var s = 0; s < segments; s++)
            {
                var (sin, cos) = Around(s, segments);
                writer.Vertex(cos * Radius * (1f - along), along - 0.5f, sin * Radius * (1f - along), cos * slope, rise, sin * slope);
            }
        }
        for (var s = 0; s < segments; s++)
        {
            var (midSin, midCos) = Around(s + 0.5f, segments);
            writer.Vertex(0f, 0.5f, 0f, midCos * slope, rise, midSin * slope);
        }
        for (var band = 0; band < bands; band++)
        {
            for (var s = 0; s < segments; s++)
            {
                var next = (s + 1) % segments;
                var below = band * segments;
                var above = below + segments;
                if (band == bands - 1)
                {
                    writer.Triangle(below + s, above + s, below + next);
                    continue;
                }
                writer.Triangle(below + s, above + s, above + next);
                writer.Triangle(below + s, above + next, below + next);
            }
        }
        writer.End(bands * segments + segments, segments, -0.5f, up: false);
        return writer.Mesh;
    }

    private static (float sin, float cos) Around(float step, int segments) => MathF.SinCos(step / segments * MathF.Tau);

    private ref struct Writer(Mesh mesh)
    {
        private Mesh _mesh = Alloc(mesh);
        private int _vertex;
        private int _index;

        private static Mesh Alloc(Mesh mesh)
        {
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            return mesh;
        }

        public void Vertex(float x, float y, float z, float nx, float ny, float nz)
        {
            var v = _mesh.VerticesAs<float>();
            var n = _mesh.NormalsAs<float>();
            var uv = _mesh.TexCoordsAs<float>();
            v[_vertex * 3] = x; v[_vertex * 3 + 1] = y; v[_vertex * 3 + 2] = z;
            n[_vertex * 3] = nx; n[_vertex * 3 + 1] = ny; n[_vertex * 3 + 2] = nz;
            uv[_vertex * 2] = x + 0.5f; uv[_vertex * 2 + 1] = z + 0.5f;
            _vertex++;
        }

        /// <summary>A triangle wound anticlockwise as seen from its front.</summary>
        public void Triangle(int a, int b, int c)
        {
            var idx = _mesh.IndicesAs<ushort>();
            idx[_index++] = (ushort)a;
            idx[_index++] = (ushort)b;
            idx[_index++] = (ushort)c;
        }

        /// <summary>A flat end at height <paramref name="y"/>: its ring of vertices from <paramref name="first"/> on, as a fan.</summary>
        public void End(int first, int segments, float y, bool up)
        {
            for (var s = 0; s < segments; s++)
            {
                var (sin, cos) = Around(s, segments);
                Vertex(cos * Radius, y, sin * Radius, 0f, up ? 1f : -1f, 0f);
            }
            for (var s = 1; s < segments - 1; s++)
            {
                if (up) Triangle(first, first + s + 1, first + s);
                else Triangle(first, first + s, first + s + 1);
            }
        }

        public readonly Mesh Mesh => _mesh;
    }
}
