using System.Diagnostics;
using Fendrel.Desktop.Rendering;
using Raylib_cs;

namespace Fendrel.Desktop.Tests;

public sealed unsafe class FontRasterTests
{
    // The fonts are rasterised on a worker, a step at a time, for the main thread to upload; what it uploads must
    // be what raylib's own loader makes of the same file: the same glyphs in the same places of the atlas, with the
    // atlas ending at its lowest glyph's padding, one byte of coverage a pixel, and no glyph picture kept beside it.
    [Fact]
    public void FontsRasterisedAheadMatchRaylibsOwnLoader()
    {
        var fonts = FontRasters.Load();
        Assert.NotNull(fonts.RegularPath);
        foreach (var (path, font) in new[] { (fonts.RegularPath!, fonts.Regular), (fonts.BoldPath!, fonts.Bold) })
        {
            Assert.NotNull(font);
            var codepoints = font.Glyphs.ToArray().Select(static g => g.Value).ToArray();
            // Without a window raylib's loader keeps the glyphs and leaves the atlas unuploaded.
            var own = Raylib.LoadFontEx(path, FontRasters.AtlasSize, codepoints, codepoints.Length);
            try
            {
                var atlas = font.Atlas;
                Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
                var lowest = font.Recs.ToArray().Max(static r => r.Y + r.Height);
                Assert.InRange(atlas.Height, lowest, lowest + RasterisedFont.GlyphPadding);
                Assert.Equal(FontRasters.AtlasSize, own.BaseSize);
                Assert.Equal(codepoints.Length, own.GlyphCount);
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var (mine, theirs) = (font.Glyphs[i], own.Glyphs[i]);
                    // The no-break space is given the plain space's advance, which raylib leaves it without.
                    var advance = theirs.Value == 0xA0 ? own.Glyphs[Array.IndexOf(codepoints, ' ')].AdvanceX : theirs.AdvanceX;
                    Assert.Equal((theirs.Value, theirs.OffsetX, theirs.OffsetY, advance), (mine.Value, mine.OffsetX, mine.OffsetY, mine.AdvanceX));
                    Assert.Equal(own.Recs[i], font.Recs[i]);
                    Assert.True(mine.Image.Data == null);
                    var drawn = Raylib.ImageFromImage(atlas, font.Recs[i]);
                    try
                    {
                        // raylib's glyph is gray and alpha, the gray white throughout; the atlas keeps the alpha alone.
                        var grayAlpha = Pixels(theirs.Image);
                        Assert.Equal(PixelFormat.UncompressedGrayAlpha, theirs.Image.Format);
                        Assert.All(grayAlpha.Where(static (_, i) => i % 2 == 0), static gray => Assert.Equal(255, gray));
                        Assert.Equal(grayAlpha.Where(static (_, i) => i % 2 == 1).ToArray(), Pixels(drawn));
                    }
                    finally
                    {
                        Raylib.UnloadImage(drawn);
                    }
                }
            }
            finally
            {
                Raylib.UnloadFont(own);
            }
        }
    }

    // Numbers are drawn grouped with the separator of the player's language: the fonts carry each of them, and each
    // opens a visible gap between the groups.
    [Fact]
    public void FontsCarryEveryLanguagesThousandsSeparator()
    {
        var fonts = FontSet.ForMeasuring(FontRasters.Load());
        Assert.NotNull(fonts);
        foreach (var bold in new[] { false, true })
            foreach (var language in new[] { "EN", "FR", "DE", "ES" })
            {
                var separator = CompactNumbers.GroupSeparator(language);
                var gap = fonts.Measure($"1{separator}000", 40f, bold).X - fonts.Measure("1000", 40f, bold).X;
                Assert.True(gap > 8f, $"'{separator}' ({language}, bold {bold}) opens a gap of {gap:0.0} px at size 40");
            }
    }

    // The game asks fontconfig in its own process; it must get the file the fc-match program names.
    [Theory]
    [InlineData("sans-serif")]
    [InlineData("sans-serif:bold")]
    public void FontsAreTheFilesFcMatchNames(string pattern)
    {
        using var fcMatch = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true })!;
        var named = fcMatch.StandardOutput.ReadToEnd().Trim();
        fcMatch.WaitForExit();
        Assert.NotEmpty(named);
        Assert.Equal(named, FontConfig.Match(pattern));
    }

    private static byte[] Pixels(Image image) =>
        new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray();
}
