using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>The interface's TrueType fonts (regular and bold), or raylib's built-in font when none is found.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    private readonly Utf8Text _utf8 = new();
    private readonly bool _ownsFonts;

    /// <summary>Uploads the rasterised fonts; on the main thread, once the window is open.</summary>
    public FontSet(Logger log, FontRasters fonts)
    {
        if (fonts.RegularPath is null || fonts.BoldPath is null)
        {
            log.Warning("[Host] no TrueType font found (fontconfig: sans-serif); using raylib's built-in font");
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        var regular = fonts.Regular is null ? default : Upload(fonts.Regular, log);
        if (regular.Texture.Id == 0)
        {
            if (fonts.Regular is not null) Raylib.UnloadFont(regular);
            log.Warning($"[Host] cannot load font {fonts.RegularPath}; using raylib's built-in font");
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        Regular = Bold = regular;
        if (fonts.Bold is null) log.Warning($"[Host] cannot load font {fonts.BoldPath}; bold text uses {fonts.RegularPath}");
        else if (fonts.Bold != fonts.Regular) Bold = Upload(fonts.Bold, log);
        _ownsFonts = true;
        log.Info($"[Host] fonts {fonts.RegularPath} and {fonts.BoldPath}");
    }

    private FontSet(Font regular, Font bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>
    /// The same fonts for measuring only, with nothing uploaded: what a label measures here is what it measures in
    /// the window. None when there is no TrueType font.
    /// </summary>
    public static FontSet? ForMeasuring(FontRasters fonts) =>
        fonts.Regular is null ? null : new FontSet(fonts.Regular.ForMeasuring(), (fonts.Bold ?? fonts.Regular).ForMeasuring());

    public Font Regular { get; }
    public Font Bold { get; }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var bytes = _utf8.Encode(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(bold ? Bold : Regular, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, bool bold, Raylib_cs.Color color)
    {
        var bytes = _utf8.Encode(text);
        fixed (byte* p = bytes) Raylib.DrawTextEx(bold ? Bold : Regular, (sbyte*)p, position, size, Spacing(size), color);
    }

    private static float Spacing(float size) => size * 0.02f;

    private static Font Upload(RasterisedFont font, Logger log)
    {
        var uploaded = font.Upload(log);
        Raylib.SetTextureFilter(uploaded.Texture, TextureFilter.Bilinear);
        return uploaded;
    }

    public void Dispose()
    {
        if (!_ownsFonts) return;
        Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
