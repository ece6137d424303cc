using Fendrel.Desktop.Rendering;

namespace Fendrel.Desktop.Tests;

/// <summary>The fonts the window draws with, loaded once, for measuring text without a window.</summary>
internal static class MeasuringFonts
{
    private static readonly Lazy<FontSet?> Fonts = new(() => FontSet.ForMeasuring(FontRasters.Load()));

    /// <summary>The fonts; fails the test when the machine has no TrueType font to measure with.</summary>
    public static FontSet Get()
    {
        var fonts = Fonts.Value;
        Assert.True(fonts is not null, "no TrueType font to measure with (fontconfig: sans-serif)");
        return fonts;
    }
}
