using System.Runtime.InteropServices;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Draws vertices already placed in the world and lit (<see cref="FrontFaceWriter"/>) through a plain shader: the
/// view's matrix times the position, the colour passed on. A frame's vertices and indices go into one pair of
/// buffers, kept and grown for later frames, and are drawn a range of indices at a time, so the renderer's
/// threads fill one range while the next is set up. Frames take turns over a few such pairs: writing into buffers
/// the renderer still reads from would wait for it to finish them.
/// </summary>
internal sealed unsafe partial class PlacedBatches : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(vertexColor.rgb * 2.0, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const uint ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, StreamDraw = 0x88E0;
    private const uint Float = 0x1406, UnsignedByte = 0x1401, UnsignedInt = 0x1405, Triangles = 0x0004;
    private const uint PositionLocation = 0, ColourLocation = 3;

    /// <summary>Frames that may still be read from when a frame writes its own.</summary>
    private const int Turns = 3;

    private struct Buffers
    {
        public uint Vao, Vertices, Indices;
        public long VertexBytes, IndexBytes;
    }

    private readonly Shader _shader;
    private readonly int _mvp;
    private readonly Buffers[] _buffers = new Buffers[Turns];
    private int _turn;

    public PlacedBatches(Logger log)
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsReady = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsReady)
        {
            log.Warning("[Host] the placed-vertex shader did not compile; drawing every instance through the lighting shader");
            return;
        }
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        try
        {
            for (var i = 0; i < Turns; i++) _buffers[i] = NewBuffers();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
            log.Warning("[Host] no GL library to hand placed vertices to; drawing every instance through the lighting shader");
        }
    }

    /// <summary>False when the shader or the GL library is missing: the lighting shader's instanced path draws instead.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Hands the frame's placed vertices and indices over, for <see cref="Draw"/> to draw ranges of.</summary>
    public void Upload(PlacedVertex[] vertices, int vertexCount, uint[] indices, int indexCount)
    {
        _turn = (_turn + 1) % Turns;
        ref var b = ref _buffers[_turn];
        glBindVertexArray(b.Vao);
        fixed (PlacedVertex* v = vertices) Upload(ArrayBuffer, b.Vertices, ref b.VertexBytes, v, (long)vertexCount * sizeof(PlacedVertex));
        fixed (uint* i = indices) Upload(ElementArrayBuffer, b.Indices, ref b.IndexBytes, i, (long)indexCount * sizeof(uint));
        glBindVertexArray(0);
        glBindBuffer(ArrayBuffer, 0);
    }

    private static Buffers NewBuffers()
    {
        var b = new Buffers();
        glGenVertexArrays(1, out b.Vao);
        glGenBuffers(1, out b.Vertices);
        glGenBuffers(1, out b.Indices);
        glBindVertexArray(b.Vao);
        glBindBuffer(ArrayBuffer, b.Vertices);
        glVertexAttribPointer(PositionLocation, 3, Float, 0, sizeof(PlacedVertex), (void*)0);
        glEnableVertexAttribArray(PositionLocation);
        glVertexAttribPointer(ColourLocation, 4, UnsignedByte, 1, sizeof(PlacedVertex), (void*)12);
        glEnableVertexAttribArray(ColourLocation);
        glBindBuffer(ElementArrayBuffer, b.Indices);
        glBindVertexArray(0);
        glBindBuffer(ArrayBuffer, 0);
        return b;
    }

    /// <summary>Draws <paramref name="count"/> of the uploaded indices from <paramref name="first"/> on, in the current 3D view.</summary>
    public void Draw(int first, int count)
    {
        if (count == 0) return;
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        glBindVertexArray(_buffers[_turn].Vao);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, mvp);
        glDrawElements(Triangles, count, UnsignedInt, (void*)((long)first * sizeof(uint)));
        Rlgl.DisableShader();
        glBindVertexArray(0);
    }

    private static void Upload(uint target, uint buffer, ref long capacity, void* data, long bytes)
    {
        if (bytes == 0) return;
        glBindBuffer(target, buffer);
        if (bytes > capacity)
        {
            capacity = bytes + bytes / 4;
            glBufferData(target, (nint)capacity, null, StreamDraw);
        }
        glBufferSubData(target, 0, (nint)bytes, data);
    }

    public void Dispose()
    {
        if (IsReady)
        {
            foreach (var b in _buffers)
            {
                glDeleteBuffers(1, in b.Vertices);
                glDeleteBuffers(1, in b.Indices);
                glDeleteVertexArrays(1, in b.Vao);
            }
        }
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glGenVertexArrays(int count, out uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glDeleteVertexArrays(int count, in uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindVertexArray(uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glGenBuffers(int count, out uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glDeleteBuffers(int count, in uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindBuffer(uint target, uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glBufferData(uint target, nint size, void* data, uint usage);

    [LibraryImport("libGL.so.1")]
    private static partial void glBufferSubData(uint target, nint offset, nint size, void* data);

    [LibraryImport("libGL.so.1")]
    private static partial void glVertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, void* offset);

    [LibraryImport("libGL.so.1")]
    private static partial void glEnableVertexAttribArray(uint index);

    [LibraryImport("libGL.so.1")]
    private static partial void glDrawElements(uint mode, int count, uint type, void* indices);
}
