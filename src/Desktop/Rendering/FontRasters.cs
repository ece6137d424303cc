namespace Fendrel.Desktop.Rendering;

/// <summary>
/// The interface's regular and bold TrueType fonts as fontconfig picks them, rasterised in memory: everything
/// of the fonts but the upload, so any thread can make it. A font that is missing or unreadable is none here.
/// </summary>
internal sealed class FontRasters
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough to stay sharp on big titles.</summary>
    public const int AtlasSize = 64;

    private FontRasters(string? regularPath, string? boldPath)
    {
        RegularPath = regularPath;
        BoldPath = boldPath;
        if (regularPath is null || boldPath is null) return;
        var codepoints = Codepoints();
        Regular = RasterisedFont.Load(regularPath, AtlasSize, codepoints);
        Bold = boldPath == regularPath ? Regular : RasterisedFont.Load(boldPath, AtlasSize, codepoints);
    }

    public string? RegularPath { get; }
    public string? BoldPath { get; }
    public RasterisedFont? Regular { get; }
    public RasterisedFont? Bold { get; }

    /// <summary>Looks the fonts up and rasterises them.</summary>
    public static FontRasters Load()
    {
        var regular = FindFontFile("sans-serif");
        return new FontRasters(regular, FindFontFile("sans-serif:bold") ?? regular);
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2713]);
        return [.. list];
    }

    private static string? FindFontFile(string pattern) =>
        FontConfig.Match(pattern) is { Length: > 0 } path && File.Exists(path) && IsTrueType(path) ? path : null;

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
