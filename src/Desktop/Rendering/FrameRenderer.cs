using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>Draws one frame: the world in 3D, then the interface on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly LitShader _shader;

    public FrameRenderer(Logger log)
    {
        _fonts = new FontSet(log);
        _shader = new LitShader(log);
    }

    public void Draw(Engine.Engine engine)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(120, 180, 230, 255));
        _fonts.Draw("Fendrel", new System.Numerics.Vector2(20, 20), 48, bold: true, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        _shader.Dispose();
        _fonts.Dispose();
    }
}
