using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Fendrel.Bench;

/// <summary>
/// The least the draw bench's picture could cost: raylib alone, in the same window, drawing the same primitives
/// (a ground, and a body, a head and a blade per unit, each its own model call with raylib's default material) and
/// the same labels and panels with its built-in font. Nothing of ours runs: no scene, no lighting, no layout.
/// </summary>
internal sealed class DrawFloor : IDisposable
{
    /// <summary>A label as the interface laid it out: its text, top-left corner and size in pixels.</summary>
    public readonly record struct Label(string Text, Vector2 At, float Size);

    private readonly Model _ground;
    private readonly Model _body = Raylib.LoadModelFromMesh(Raylib.GenMeshCylinder(0.4f, 1.6f, 12));
    private readonly Model _head = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.31f, 8, 12));
    private readonly Model _blade = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(0.12f, 0.9f, 0.12f));
    private readonly Vector3[] _places;
    private readonly Raylib_cs.Color[] _colors;
    private readonly Camera3D _view;
    private readonly Label[] _labels;
    private readonly Rectangle[] _panels;

    public DrawFloor(Camera3D view, Vector3 groundSize, Vector3[] unitPositions, Label[] labels, Rectangle[] panels)
    {
        _view = view;
        _labels = labels;
        _panels = panels;
        _ground = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(groundSize.X, groundSize.Z, 1, 1));
        _places = new Vector3[unitPositions.Length * 3];
        _colors = new Raylib_cs.Color[_places.Length];
        for (var i = 0; i < unitPositions.Length; i++)
        {
            var p = unitPositions[i];
            _places[i * 3] = p;
            _places[i * 3 + 1] = p + new Vector3(0f, 1.86f, 0f);
            _places[i * 3 + 2] = p + new Vector3(0.5f, 1f, 0.25f);
            _colors[i * 3] = i < unitPositions.Length / 2 ? new Raylib_cs.Color(59, 125, 216, 255) : new Raylib_cs.Color(216, 70, 59, 255);
            _colors[i * 3 + 1] = new Raylib_cs.Color(255, 217, 184, 255);
            _colors[i * 3 + 2] = new Raylib_cs.Color(201, 210, 222, 255);
        }
    }

    /// <summary>Mean milliseconds of a frame over <paramref name="frames"/> frames, after <paramref name="warmup"/>.</summary>
    public double Measure(int warmup, int frames)
    {
        for (var i = 0; i < warmup; i++) Frame();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame();
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(115, 178, 242, 255));
        Raylib.BeginMode3D(_view);
        Raylib.DrawModel(_ground, Vector3.Zero, 1f, new Raylib_cs.Color(123, 196, 94, 255));
        for (var i = 0; i < _places.Length; i++)
        {
            var model = (i % 3) switch { 0 => _body, 1 => _head, _ => _blade };
            Raylib.DrawModel(model, _places[i], 1f, _colors[i]);
        }
        Raylib.EndMode3D();
        foreach (var panel in _panels) Raylib.DrawRectangleRec(panel, new Raylib_cs.Color(30, 45, 70, 200));
        foreach (var label in _labels)
            Raylib.DrawTextEx(Raylib.GetFontDefault(), label.Text, label.At, label.Size, label.Size * 0.1f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadModel(_ground);
        Raylib.UnloadModel(_body);
        Raylib.UnloadModel(_head);
        Raylib.UnloadModel(_blade);
    }
}
