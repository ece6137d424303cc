using System.Diagnostics;
using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>The interface's TrueType fonts (regular and bold), or raylib's built-in font when none is found.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough to stay sharp on big titles.</summary>
    private const int AtlasSize = 64;

    private readonly Utf8Text _utf8 = new();
    private readonly bool _ownsFonts;

    public FontSet(Logger log, (string? Regular, string? Bold) files)
    {
        var (regularPath, boldPath) = files;
        if (regularPath is null || boldPath is null)
        {
            log.Warning("[Host] no TrueType font found (fc-match sans-serif); using raylib's built-in font");
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        var codepoints = Codepoints();
        Regular = Load(regularPath, codepoints);
        Bold = boldPath == regularPath ? Regular : Load(boldPath, codepoints);
        if (!Raylib.IsFontValid(Regular) || Regular.Texture.Id == 0)
        {
            log.Warning($"[Host] cannot load font {regularPath}; using raylib's built-in font");
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        _ownsFonts = true;
        log.Info($"[Host] fonts {regularPath} and {boldPath}");
    }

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

    private static Font Load(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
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

    /// <summary>The regular and bold TrueType files fontconfig picks, bold falling back to regular; none when there is none.</summary>
    public static (string? Regular, string? Bold) FindFiles()
    {
        var regular = FindFontFile("sans-serif");
        return (regular, FindFontFile("sans-serif:bold") ?? regular);
    }

    private static string? FindFontFile(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null) return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return path.Length > 0 && File.Exists(path) && IsTrueType(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        if (!_ownsFonts) return;
        Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
