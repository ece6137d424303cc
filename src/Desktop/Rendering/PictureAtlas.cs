using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Content pictures drawn once, at the pixel size they show at, into one texture, so a picture that stays on screen
/// is one textured rectangle a frame instead of its dozens of circles, rings and rounded corners. A picture whose
/// size or opacity changes from frame to frame (a pulsing button, a fade) is drawn shape by shape
/// (<see cref="PictureSlots"/>). The texture holds colours premultiplied by their coverage, which is what lets the
/// shapes be blended into it as they are onto the screen and the result tinted as a whole.
/// </summary>
internal sealed class PictureAtlas(Logger log) : IDisposable
{
    /// <summary>The texture's side in pixels (4 MB of colour, no depth).</summary>
    public const int Side = 1024;

    /// <summary>Larger pictures are drawn shape by shape: a few of them would fill the texture.</summary>
    public const int LargestKept = 320;

    // Sizes asked for are let go when there are this many, so the sizes a tween passed through do not pile up.
    private const int MostEntries = 512;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly PictureSlots _slots = new(Side, LargestKept, MostEntries);
    private RenderTexture2D _target;
    private bool _failed;
    private int _restarts;
    private bool _premultiplied;

    public void BeginFrame() => _slots.BeginFrame();

    /// <summary>
    /// Whether the picture is drawn from the texture at <paramref name="box"/>'s whole-pixel size, drawn into it now
    /// when it gets its place. False when it is to be drawn shape by shape. Called outside any scissor.
    /// </summary>
    public bool Prepare(Picture picture, Rectangle box, Engine.Color tint, out Rectangle slot)
    {
        slot = default;
        if (_failed) return false;
        var opacity = Colors.ToRaylib(tint).A;
        var answer = _slots.Ask(picture, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height), opacity, out slot);
        if (answer == PictureSlots.Answer.Shapes) return false;
        if (_target.Id == 0 && !Create())
        {
            log.Warning("[Host] cannot make the texture of kept pictures; pictures are drawn shape by shape");
            _failed = true;
            return false;
        }
        if (_slots.Restarts != _restarts)
        {
            _restarts = _slots.Restarts;
            Clear();
        }
        if (answer == PictureSlots.Answer.Placed) Rasterise(picture, new Rectangle(slot.X, slot.Y, box.Width, box.Height), opacity / 255f);
        return true;
    }

    /// <summary>
    /// Draws a kept picture at <paramref name="box"/>'s whole-pixel corner, every pixel as it was drawn, times
    /// <paramref name="tint"/>'s colour (its opacity is in the kept picture).
    /// </summary>
    public void Draw(Rectangle slot, Rectangle box, Engine.Color tint)
    {
        if (!_premultiplied)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
        var color = Colors.ToRaylib(tint with { a = 1f });
        var source = new Rectangle(slot.X, Side - slot.Y - slot.Height, slot.Width, -slot.Height);
        var dest = new Rectangle(MathF.Round(box.X), MathF.Round(box.Y), slot.Width, slot.Height);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, color);
    }

    /// <summary>Back to ordinary blending before anything but a kept picture is drawn.</summary>
    public void Leave()
    {
        if (!_premultiplied) return;
        Raylib.EndBlendMode();
        _premultiplied = false;
    }

    private void Clear()
    {
        Leave();
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
    }

    private unsafe bool Create()
    {
        var id = Rlgl.LoadFramebuffer();
        if (id == 0) return false;
        var texture = Rlgl.LoadTexture(null, Side, Side, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(id))
        {
            Rlgl.UnloadFramebuffer(id);
            Rlgl.UnloadTexture(texture);
            return false;
        }
        _target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = texture, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        Clear();
        return true;
    }

    // Colour blended as on the screen, coverage added up, so the texture ends premultiplied. Each shape is faded on
    // its own, as it is when drawn straight (overlapping faded shapes show through each other).
    private void Rasterise(Picture picture, Rectangle box, float opacity)
    {
        Leave();
        Raylib.BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        PicturePainter.DrawShapes(picture, box, Engine.Color.white with { a = opacity });
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        _target = default;
    }
}
