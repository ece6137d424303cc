using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>Draws one frame: the world through the active camera, its edges smoothed, then the interface on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraSky = new(115, 178, 242, 255);

    private readonly FontSet _fonts;
    private readonly LitShader _shader;
    private readonly PrimitiveMeshes _meshes;
    private readonly TextureCache _textures;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly EdgeSmoothing _smoothing;

    public FrameRenderer(Logger log) : this(log, FontRasters.Load()) { }

    /// <summary>With the fonts already rasterised (the window host has a worker do it while its window opens).</summary>
    public FrameRenderer(Logger log, FontRasters fonts)
    {
        _fonts = new FontSet(log, fonts);
        _shader = new LitShader(log);
        _meshes = new PrimitiveMeshes();
        _textures = new TextureCache(log);
        _world = new WorldRenderer(_shader, _meshes);
        _ui = new UiRenderer(_fonts, _textures);
        _smoothing = new EdgeSmoothing(log);
    }

    public int WorldDrawCalls => _world.DrawCalls;

    public int WorldMeshesDrawn => _world.MeshesDrawn;

    /// <summary>Before the first frame, while the window host waits: the driver readies what that frame will draw with.</summary>
    public void Prepare()
    {
        _world.Prepare();
        if (_smoothing.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) _smoothing.End();
    }

    public void Draw(Engine.Engine engine)
    {
        var camera = Engine.Camera.main;
        if (camera is null)
        {
            Raylib.ClearBackground(NoCameraSky);
        }
        else
        {
            var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var smoothed = _smoothing.Begin(width, height);
            Raylib.ClearBackground(Colors.ToRaylib(camera.backgroundColor with { a = 1f }));
            SkyBackdrop.Draw(WorldRenderer.ViewOf(camera), width, height);
            _world.Draw(engine, camera);
            if (smoothed) _smoothing.End();
        }
        _ui.Draw(engine);
    }

    public void Dispose()
    {
        _smoothing.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        _fonts.Dispose();
    }
}
