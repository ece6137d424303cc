using System.Numerics;
using System.Runtime.InteropServices;

namespace Fendrel.Desktop.Rendering;

/// <summary>A vertex already placed in the world and lit: its position, and its colour at half strength (lit
/// colours reach past 1, so the plain shader doubles them back).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct PlacedVertex
{
    public Vector3 Position;
    public uint Colour;
}

/// <summary>
/// Writes the triangles of a frame's instances that face the eye, as placed and lit vertices and an index list
/// over them: each vertex a front triangle uses written once per instance, lit as <see cref="LitShader"/> lights
/// it, the instances' output in their order. All of them are counted first (what each instance keeps), then
/// written at the offsets the counts give; both passes are shared over the cores, an instance at a time touching
/// only its own stretch of the output. The output arrays only grow, so a steady scene writes without allocating.
/// </summary>
internal sealed unsafe class FrontFaceWriter : IDrawJob
{
    private const int Slice = 32;

    private static readonly Vector3 SkyMinusGround = LitShader.AmbientSky - LitShader.AmbientGround;
    private static readonly Vector3 ToLight = -LitShader.LightDirection;

    // Which vertices the instance in hand has used, and where each went; per thread, stamped per instance.
    [ThreadStatic] private static int[]? _marks;
    [ThreadStatic] private static int[]? _places;
    [ThreadStatic] private static int _stamp;

    private MeshFaces[] _faces = [];
    private Matrix4x4* _instances;
    private Vector3 _eye;
    private bool _writing;
    private int[] _vertexStarts = new int[256];
    private int[] _indexStarts = new int[256];

    public PlacedVertex[] Vertices { get; private set; } = new PlacedVertex[4096];

    public uint[] Indices { get; private set; } = new uint[8192];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>
    /// Writes the front faces of <paramref name="count"/> packed instances seen from <paramref name="eye"/>, each
    /// instance of the mesh at its place in <paramref name="faces"/>.
    /// </summary>
    public void Write(MeshFaces[] faces, Matrix4x4* instances, int count, Vector3 eye)
    {
        _faces = faces;
        _instances = instances;
        _eye = eye;
        if (_vertexStarts.Length <= count + 1)
        {
            _vertexStarts = new int[count * 2];
            _indexStarts = new int[count * 2];
        }
        _writing = false;
        DrawWorkers.Run(this, count, Slice);
        int vertices = 0, indices = 0;
        for (var i = 0; i < count; i++)
        {
            (var v, var x) = (_vertexStarts[i], _indexStarts[i]);
            _vertexStarts[i] = vertices;
            _indexStarts[i] = indices;
            vertices += v;
            indices += x;
        }
        if (Vertices.Length < vertices) Vertices = new PlacedVertex[vertices + vertices / 4];
        if (Indices.Length < indices) Indices = new uint[indices + indices / 4];
        _vertexStarts[count] = vertices;
        _indexStarts[count] = indices;
        VertexCount = vertices;
        IndexCount = indices;
        _writing = true;
        DrawWorkers.Run(this, count, Slice);
        _instances = null;
    }

    /// <summary>Where instance <paramref name="instance"/>'s indices start in <see cref="Indices"/> (the count, for the end of the last).</summary>
    public int IndexStart(int instance) => _indexStarts[instance];

    public void Run(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var faces = _faces[i];
            if (_marks is null || _marks.Length < faces.VertexCount)
            {
                _marks = new int[Math.Max(faces.VertexCount, 1024)];
                _places = new int[_marks.Length];
            }
            var view = new InstanceView(_instances[i], _eye);
            if (_writing) WriteInstance(faces, i, view);
            else CountInstance(faces, i, view);
        }
    }

    private void CountInstance(MeshFaces faces, int instance, in InstanceView view)
    {
        var marks = _marks!;
        var stamp = NextStamp();
        var triangles = faces.Triangles;
        int vertices = 0, indices = 0;
        for (var t = 0; t < faces.TriangleCount; t++)
        {
            if (!faces.Faces(t, view)) continue;
            indices += 3;
            for (var k = t * 3; k < t * 3 + 3; k++)
            {
                ref var mark = ref marks[triangles[k]];
                if (mark == stamp) continue;
                mark = stamp;
                vertices++;
            }
        }
        _vertexStarts[instance] = vertices;
        _indexStarts[instance] = indices;
    }

    private void WriteInstance(MeshFaces faces, int instance, in InstanceView view)
    {
        var marks = _marks!;
        var places = _places!;
        var stamp = NextStamp();
        var triangles = faces.Triangles;
        var packed = _instances[instance];
        var tint = new Vector4(packed.M41, packed.M42, packed.M43, packed.M44);
        var next = _vertexStarts[instance];
        var index = _indexStarts[instance];
        var vertices = Vertices;
        var indices = Indices;
        for (var t = 0; t < faces.TriangleCount; t++)
        {
            if (!faces.Faces(t, view)) continue;
            for (var k = t * 3; k < t * 3 + 3; k++)
            {
                var v = triangles[k];
                if (marks[v] != stamp)
                {
                    marks[v] = stamp;
                    places[v] = next;
                    vertices[next++] = Placed(faces, v, view, tint);
                }
                indices[index++] = (uint)places[v];
            }
        }
    }

    private static PlacedVertex Placed(MeshFaces faces, int v, in InstanceView view, Vector4 tint)
    {
        var n = view.Turn(faces.Normals[v]);
        var colour = tint * faces.Colours[v];
        var light = LitShader.AmbientGround + SkyMinusGround * (n.Y * 0.5f + 0.5f) + LitShader.LightColor * MathF.Max(Vector3.Dot(n, ToLight), 0f);
        var lit = new Vector3(colour.X, colour.Y, colour.Z) * light;
        return new PlacedVertex
        {
            Position = view.Place(faces.Positions[v]),
            Colour = Half(lit.X) | Half(lit.Y) << 8 | Half(lit.Z) << 16 | Byte(colour.W) << 24,
        };
    }

    private static int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_marks!);
            _stamp = 1;
        }
        return _stamp;
    }

    private static uint Half(float v) => (uint)Math.Clamp((int)(v * 127.5f + 0.5f), 0, 255);

    private static uint Byte(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
