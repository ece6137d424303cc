using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// One TrueType font's glyphs rasterised into an atlas picture in memory. Making it touches no GPU state, so a
/// worker does it while the window opens; the main thread then uploads the atlas and has raylib's font: the
/// glyphs raylib's own loader would have made, in an atlas of their coverage alone (one byte a pixel where
/// raylib keeps an all-white gray channel beside it), drawn as white of that opacity, times the text's colour.
/// </summary>
internal sealed unsafe class RasterisedFont
{
    // raylib's padding around each TrueType glyph in the atlas.
    internal const int GlyphPadding = 4;

    private readonly int _size;
    private readonly int _count;
    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private Image _atlas;

    private RasterisedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public ReadOnlySpan<GlyphInfo> Glyphs => new(_glyphs, _count);

    /// <summary>Where each glyph sits in the atlas.</summary>
    public ReadOnlySpan<Rectangle> Recs => new(_recs, _count);

    /// <summary>The font file's glyphs for <paramref name="codepoints"/> at <paramref name="size"/> pixels; none when the file cannot be read as a font.</summary>
    public static RasterisedFont? Load(string path, int size, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        GiveNoBreakSpaceItsAdvance(glyphs, codepoints);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Text is drawn from the atlas alone: the glyphs' own pictures are let go.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        CutToGlyphs(ref atlas, new ReadOnlySpan<Rectangle>(recs, codepoints.Length));
        KeepCoverageOnly(ref atlas);
        return new RasterisedFont(size, codepoints.Length, glyphs, recs, atlas);
    }

    // raylib advances past a glyph that draws nothing only for the plain space; the no-break space, which groups the
    // digits of a number in French, would draw as no gap at all. It is as wide as the space in every font.
    private static void GiveNoBreakSpaceItsAdvance(GlyphInfo* glyphs, int[] codepoints)
    {
        var space = Array.IndexOf(codepoints, ' ');
        var noBreak = Array.IndexOf(codepoints, '\u00A0');
        if (space >= 0 && noBreak >= 0 && glyphs[noBreak].AdvanceX == 0) glyphs[noBreak].AdvanceX = glyphs[space].AdvanceX;
    }

    /// <summary>
    /// raylib makes the atlas a power of two tall and fills it from the top; the rows below the last glyph (and its
    /// padding) are cut off, so the texture holds only what is drawn from. The glyphs keep their places.
    /// </summary>
    private static void CutToGlyphs(ref Image atlas, ReadOnlySpan<Rectangle> recs)
    {
        var bottom = 0f;
        foreach (var rec in recs) bottom = MathF.Max(bottom, rec.Y + rec.Height);
        var height = Math.Min(atlas.Height, (int)MathF.Ceiling(bottom) + GlyphPadding);
        if (height < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
    }

    // raylib's atlas is gray and alpha with the gray white throughout: the alpha, each glyph's coverage, is all it says.
    private static void KeepCoverageOnly(ref Image atlas)
    {
        var count = atlas.Width * atlas.Height;
        var grayAlpha = (byte*)atlas.Data;
        var coverage = (byte*)Raylib.MemAlloc((uint)count);
        for (var i = 0; i < count; i++) coverage[i] = grayAlpha[2 * i + 1];
        var (width, height) = (atlas.Width, atlas.Height);
        Raylib.UnloadImage(atlas);
        atlas = new Image { Data = coverage, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The atlas picture (each pixel a glyph's coverage), until <see cref="Upload"/> frees it.</summary>
    public Image Atlas => _atlas;

    /// <summary>The glyphs without the atlas: enough to measure text, not to draw it.</summary>
    public Font ForMeasuring() => new() { BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding, Recs = _recs, Glyphs = _glyphs };

    /// <summary>
    /// On the main thread, once the window is open: the atlas goes to the GPU and its picture is freed. Where the
    /// driver cannot draw a one-channel texture as white of that opacity, it goes up as raylib's gray and alpha.
    /// </summary>
    public Font Upload(Engine.Logger log)
    {
        var texture = Raylib.LoadTextureFromImage(_atlas);
        if (texture.Id != 0 && !CoverageTexture.DrawAsWhite(texture.Id))
        {
            log.Warning("[Host] the GL driver cannot draw a font atlas from its coverage alone; it is kept as gray and alpha");
            Raylib.UnloadTexture(texture);
            texture = UploadAsGrayAlpha(_atlas);
        }
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        return font;
    }

    private static Texture2D UploadAsGrayAlpha(Image coverage)
    {
        var count = coverage.Width * coverage.Height;
        var grayAlpha = new byte[2 * count];
        var source = (byte*)coverage.Data;
        for (var i = 0; i < count; i++)
        {
            grayAlpha[2 * i] = 255;
            grayAlpha[2 * i + 1] = source[i];
        }
        fixed (byte* data = grayAlpha)
            return Raylib.LoadTextureFromImage(coverage with { Data = data, Format = PixelFormat.UncompressedGrayAlpha });
    }
}
