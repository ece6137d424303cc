using System.Diagnostics;
using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Fendrel.Bench;

/// <summary>
/// The least a frame's picture could cost: raylib alone, in the same window, drawing the same primitives as
/// the scene shows (each its own model call with raylib's default material, particles as cubes) and the same
/// labels and panels with its built-in font. Nothing of ours runs: no scene, no lighting, no layout.
/// </summary>
internal sealed class DrawFloor : IDisposable
{
    /// <summary>A label as the interface laid it out: its text, top-left corner and size in pixels.</summary>
    public readonly record struct Label(string Text, Vector2 At, float Size);

    /// <summary>A primitive as placed in the world, with its colour.</summary>
    public readonly record struct Primitive(PrimitiveMesh Mesh, Vector3 Position, Vector3 Axis, float Angle, Vector3 Scale, Color Color);

    private readonly Dictionary<PrimitiveMesh, Model> _models = new()
    {
        [PrimitiveMesh.Cube] = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f)),
        [PrimitiveMesh.Sphere] = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, 8, 12)),
        [PrimitiveMesh.Cylinder] = Raylib.LoadModelFromMesh(Raylib.GenMeshCylinder(0.5f, 1f, 12)),
        [PrimitiveMesh.Capsule] = Raylib.LoadModelFromMesh(Raylib.GenMeshCylinder(0.5f, 1f, 12)),
        [PrimitiveMesh.Cone] = Raylib.LoadModelFromMesh(Raylib.GenMeshCone(0.5f, 1f, 12)),
        [PrimitiveMesh.Plane] = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(1f, 1f, 1, 1)),
    };
    private readonly Camera3D _view;
    private readonly Color _sky;
    private readonly (Model model, Primitive primitive)[] _primitives;
    private readonly Label[] _labels;
    private readonly Rectangle[] _panels;

    public DrawFloor(Camera3D view, Color sky, Primitive[] primitives, Label[] labels, Rectangle[] panels)
    {
        _view = view;
        _sky = sky;
        _primitives = Array.ConvertAll(primitives, p => (_models[p.Mesh], p));
        _labels = labels;
        _panels = panels;
    }

    public int PrimitiveCount => _primitives.Length;
    public int LabelCount => _labels.Length;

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
        Raylib.ClearBackground(_sky);
        Raylib.BeginMode3D(_view);
        foreach (var (model, p) in _primitives) Raylib.DrawModelEx(model, p.Position, p.Axis, p.Angle, p.Scale, p.Color);
        Raylib.EndMode3D();
        foreach (var panel in _panels) Raylib.DrawRectangleRec(panel, new Color(30, 45, 70, 200));
        foreach (var label in _labels)
            Raylib.DrawTextEx(Raylib.GetFontDefault(), label.Text, label.At, label.Size, label.Size * 0.1f, Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var model in _models.Values) Raylib.UnloadModel(model);
    }
}
