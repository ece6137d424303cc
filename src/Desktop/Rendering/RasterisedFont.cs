using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// One TrueType font's glyphs rasterised into an atlas picture in memory. Making it touches no GPU state, so a
/// worker does it while the window opens; the main thread then uploads the atlas and has raylib's font, the
/// same one raylib's own loader would have made.
/// </summary>
internal sealed unsafe class RasterisedFont
{
    // raylib's padding around each TrueType glyph in the atlas.
    private const int GlyphPadding = 4;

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
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Each glyph keeps its own cut of the atlas, as raylib's loader leaves it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new RasterisedFont(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>The glyphs without the atlas: enough to measure text, not to draw it.</summary>
    public Font ForMeasuring() => new() { BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding, Recs = _recs, Glyphs = _glyphs };

    /// <summary>On the main thread, once the window is open: the atlas goes to the GPU and its picture is freed.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        return font;
    }
}
