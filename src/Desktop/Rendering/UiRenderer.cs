/*
 * Each Draw call renders one frame: it starts the atlas and text frames, updates the layout, then
 * walks the canvases and their graphics in list order, so later graphics cover earlier ones.
 * Images with a sprite but no texture go through the picture atlas, labels through the text
 * renderer, and the rest straight to raylib, with textures fetched from the cache. The atlas stays
 * in its own drawing state between consecutive pictures, so it must be left before anything else
 * is drawn and once more at the end.
 */
using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>Draws every canvas over the world in the event system's order, each graphic in its screen rectangle.</summary>
internal sealed class UiRenderer(FontSet fonts, TextureCache textures)
{
    private readonly TextRenderer _text = new(fonts);
    private readonly PictureAtlas _atlas = textures.Pictures;
    private PicturePainter? _pictures;

    public void Draw(Engine.Engine engine)
    {
        // Built on the first Draw, where the engine is first at hand, and kept from then on with
        // that engine's pictures.
        _pictures ??= new PicturePainter(engine.Pictures, _atlas);
        _atlas.BeginFrame();
        // Swaps the shared sizes of label groups, so it must run once per frame, before the first
        // label is drawn.
        _text.BeginFrame();
        var events = engine.EventSystem;
        events.UpdateLayout();
        var canvases = events.canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].graphics;
            for (var g = 0; g < graphics.Count; g++)
            {
                var graphic = graphics[g];
                if (!graphic.isActiveAndEnabled || graphic.rectTransform is not { } rt) continue;
                var sr = rt.screenRect;
                // A label skipped here is not laid out, so it adds nothing to its group's shared
                // size for the next frame.
                if (sr.width <= 0f || sr.height <= 0f || !IsOnScreen(sr)) continue;
                var rect = new Rectangle(sr.x, sr.y, sr.width, sr.height);
                if (!IsPicture(graphic)) _atlas.Leave();
                switch (graphic)
                {
                    case Engine.Image image:
                        DrawImage(image, rect);
                        break;
                    case RawImage raw:
                        DrawRaw(raw, rect);
                        break;
                    case Text text:
                        _text.Draw(text, rect, TextScale(rt, canvases[c]));
                        break;
                }
            }
        }
        _atlas.Leave();
    }

    // Drawn from the picture atlas, which blends on its own terms; everything else blends as usual.
    private static bool IsPicture(Graphic graphic) =>
        graphic is Engine.Image { sprite: { texture: null } } image && !(image.fillMethod == FillMethod.Radial360 && image.drawnFillAmount < 1f);

    // What lies wholly off screen (the cross-promotion box waits 10,000 units to the left) is neither laid out nor drawn.
    private static bool IsOnScreen(Engine.Rect sr) =>
        sr.x < Raylib.GetScreenWidth() && sr.y < Raylib.GetScreenHeight() && sr.x + sr.width > 0f && sr.y + sr.height > 0f;

    /// <summary>Screen pixels per canvas unit at a label: its rectangle's own scale, which a world canvas's distance sets.</summary>
    public static float TextScale(RectTransform rt, Canvas canvas)
    {
        // A rectangle 30 units high that covers 45 pixels gives 1.5; one without height falls back
        // to the canvas's factor, which avoids dividing by zero.
        var local = rt.rect.height;
        return local > 0f ? rt.screenRect.height / local : canvas.scaleFactor;
    }

    private void DrawImage(Engine.Image image, Rectangle rect)
    {
        var color = image.drawColor;
        if (color.a <= 0f) return;
        var fill = image.drawnFillAmount;
        if (fill <= 0f) return;
        if (image.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            // The sector starts at the top and, with y pointing down, runs clockwise: a fill of
            // 0.25 sweeps from -90 to 0 degrees, top to right. It is a plain coloured circle as
            // wide as the shorter side; the sprite is not drawn.
            Raylib.DrawCircleSector(centre, MathF.Min(rect.Width, rect.Height) / 2, -90f, -90f + 360f * fill, 48, Colors.ToRaylib(color));
            return;
        }
        // A partial fill cuts the image instead of squeezing it. Horizontal keeps the left part,
        // vertical the bottom: at height 100 and fill 0.25 the clip starts 75 below the top and is
        // 25 high. Sizes round up, so a sliver of fill still shows.
        Rectangle? clip = null;
        if (fill < 1f && image.fillMethod == FillMethod.Horizontal)
            clip = new Rectangle((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width * fill), (int)MathF.Ceiling(rect.Height));
        else if (fill < 1f && image.fillMethod == FillMethod.Vertical)
            clip = new Rectangle((int)rect.X, (int)(rect.Y + rect.Height * (1f - fill)), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height * fill));

        var sprite = image.sprite;
        // The painter takes the clip itself, so this path returns before scissor mode is entered.
        if (sprite is { texture: null })
        {
            _pictures!.Draw(sprite.name, rect, color, clip);
            return;
        }
        if (clip is { } c) Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
        if (sprite?.texture is { } texture) DrawSpriteTexture(texture, sprite.rect, rect, image.preserveAspect, color);
        else Raylib.DrawRectangleRec(rect, Colors.ToRaylib(color));
        if (clip is not null) Raylib.EndScissorMode();
    }

    private void DrawRaw(RawImage raw, Rectangle rect)
    {
        if (raw.texture is null)
        {
            Raylib.DrawRectangleRec(rect, Colors.ToRaylib(raw.drawColor));
            return;
        }
        var whole = new Engine.Rect(0, 0, raw.texture.width, raw.texture.height);
        DrawSpriteTexture(raw.texture, whole, rect, preserveAspect: false, raw.drawColor);
    }

    private void DrawSpriteTexture(Engine.Texture texture, Engine.Rect region, Rectangle rect, bool preserveAspect, Engine.Color color)
    {
        var gpu = textures.Get(texture);
        // An empty region stands for the whole texture, which also keeps the divisions below off
        // zero for a texture that has a size.
        if (region.width <= 0 || region.height <= 0) region = new Engine.Rect(0, 0, texture.width, texture.height);
        // Regions count y from the bottom, while the GPU copy has its top row first: in a texture
        // 64 high, a region at y 0 and 16 high is read from row 48.
        var source = new Rectangle(region.x, texture.height - region.y - region.height, region.width, region.height);
        if (preserveAspect)
        {
            // The smaller ratio makes the region fit both ways: 100 by 50 in a 200 by 200
            // rectangle gives 2, so it is drawn 200 by 100 and centred, 50 below the top.
            var k = MathF.Min(rect.Width / region.width, rect.Height / region.height);
            var w = region.width * k;
            var h = region.height * k;
            rect = new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        Raylib.DrawTexturePro(gpu, source, rect, Vector2.Zero, 0f, Colors.ToRaylib(color));
    }
}
