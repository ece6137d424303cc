using System.Diagnostics;
using System.Numerics;
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Fendrel.Bench;

/// <summary>
/// The least a frame's picture could cost: raylib alone, in the same window, drawing the same meshes as
/// the scene shows (each its own model call with raylib's default material, particles as cubes) and the same
/// labels and panels with its built-in font. Nothing of ours runs: no scene, no lighting, no layout.
/// </summary>
internal sealed class DrawFloor : IDisposable
{
    /// <summary>A label as the interface laid it out: its text, top-left corner and size in pixels.</summary>
    public readonly record struct Label(string Text, Vector2 At, float Size);

    /// <summary>A primitive as placed in the world, with its colour.</summary>
    public readonly record struct Primitive(PrimitiveMesh Mesh, Vector3 Position, Vector3 Axis, float Angle, Vector3 Scale, Color Color);

    // The game's own meshes, so the floor sets up as many vertices and triangles as the game does, each wrapped
    // in a model of raylib's default material; the models only borrow the meshes.
    private readonly PrimitiveMeshes _meshes = new();
    private readonly Dictionary<int, Model> _models = [];
    private readonly Camera3D _view;
    private readonly Color _sky;
    private readonly (Model model, Primitive primitive)[] _primitives;
    private readonly ViewVolume _volume = new();
    private readonly Label[] _labels;
    private readonly Rectangle[] _panels;

    public DrawFloor(Camera3D view, Color sky, Primitive[] primitives, Label[] labels, Rectangle[] panels)
    {
        _view = view;
        _sky = sky;
        // Only the volume's measure of size on screen is used: the snapshot already left out what is not in view.
        _volume.Set(view, 0.1f, 1000f, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _primitives = [.. primitives.Select(Place).Where(placed => placed.Shown).Select(placed => (placed.Model, placed.Primitive))];
        _labels = labels;
        _panels = panels;
    }

    /// <summary>
    /// The model of the mesh the game would draw the primitive with (the same fit, the same fewer facets when
    /// small), the primitive with its scale turned into that fit's, which for these meshes is a plain scale, and
    /// whether the game draws it at all (not what lies within a pixel).
    /// </summary>
    private (Model Model, Primitive Primitive, bool Shown) Place(Primitive p)
    {
        var slot = _meshes.Get(p.Mesh, p.Scale, out var fit);
        var world = fit * Matrix4x4.CreateFromAxisAngle(p.Axis, p.Angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position);
        var shown = _volume.Pixels(world, _meshes.Radius(slot)) >= WorldRenderer.UnseenBelowPixels;
        slot = _meshes.AtSectionSize(slot, _volume.SectionPixels(world, PrimitiveMeshes.SectionRadius, _meshes.RoundAboutUpright(slot)));
        if (!_models.TryGetValue(slot, out var model)) _models[slot] = model = Raylib.LoadModelFromMesh(_meshes[slot]);
        return (model, p with { Scale = new Vector3(fit.M11, fit.M22, fit.M33) }, shown);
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
        foreach (var model in _models.Values)
        {
            var borrowed = model;
            borrowed.MeshCount = 0;
            Raylib.UnloadModel(borrowed);
        }
        _meshes.Dispose();
    }
}
