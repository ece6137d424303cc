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
/// shapes be blended into it as they are onto the screen and the result tinted as a whole. The texture is only as
/// tall as the places given so far reach.
/// </summary>
internal sealed class PictureAtlas(Logger log) : IDisposable
{
    /// <summary>The texture's width in pixels, and the most rows it grows to (4 MB of colour, no depth).</summary>
    public const int Side = 1024;

    // The texture grows a quarter of its full height at a time, as far down as the places given reach; each time
    // it starts again empty it starts again small.
    private const int RowsAtATime = Side / 4;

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
        if (_slots.Restarts != _restarts)
        {
            _restarts = _slots.Restarts;
            Leave();
            Release();
        }
        if (!Reach(_slots.Bottom))
        {
            log.Warning("[Host] cannot make the texture of kept pictures; pictures are drawn shape by shape");
            _failed = true;
            Release();
            return false;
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
        var source = new Rectangle(slot.X, _target.Texture.Height - slot.Y - slot.Height, slot.Width, -slot.Height);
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

    // Makes the texture at least `rows` tall, keeping the pictures it holds where they are.
    private bool Reach(int rows)
    {
        var height = _target.Id == 0 ? 0 : _target.Texture.Height;
        if (rows <= height) return true;
        Leave();
        var grown = Create(Math.Min(Side, (rows + RowsAtATime - 1) / RowsAtATime * RowsAtATime));
        if (grown.Id == 0) return false;
        if (_target.Id != 0)
        {
            CopyInto(grown);
            Release();
        }
        _target = grown;
        return true;
    }

    // The kept pictures copied as they are (no blending, pixel for pixel) to the same places of a taller texture.
    private void CopyInto(RenderTexture2D grown)
    {
        var texture = _target.Texture;
        Raylib.BeginTextureMode(grown);
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    private static unsafe RenderTexture2D Create(int height)
    {
        var id = Rlgl.LoadFramebuffer();
        if (id == 0) return default;
        var texture = Rlgl.LoadTexture(null, Side, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(id))
        {
            Rlgl.UnloadFramebuffer(id);
            Rlgl.UnloadTexture(texture);
            return default;
        }
        var target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = texture, Width = Side, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
        return target;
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

    private void Release()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        _target = default;
    }

    public void Dispose() => Release();
}
