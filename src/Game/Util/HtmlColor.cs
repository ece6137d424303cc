/*
 * Turns a colour text into a Color by one of two routes: text starting with "#" is read as hex
 * digits, and other text is looked up in a fixed name table that ignores case.
 */
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>Reads the colour texts of interface markup: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a basic colour name.</summary>
internal static class HtmlColor
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.black,
        ["white"] = Color.white,
        ["silver"] = Rgb(0xC0, 0xC0, 0xC0),
        ["gray"] = Rgb(0x80, 0x80, 0x80),
        ["grey"] = Rgb(0x80, 0x80, 0x80),
        ["red"] = Color.red,
        ["maroon"] = Rgb(0x80, 0, 0),
        ["orange"] = Rgb(0xFF, 0xA5, 0),
        ["yellow"] = Rgb(0xFF, 0xFF, 0),
        ["olive"] = Rgb(0x80, 0x80, 0),
        ["lime"] = Rgb(0, 0xFF, 0),
        ["green"] = Rgb(0, 0x80, 0),
        ["aqua"] = Rgb(0, 0xFF, 0xFF),
        ["cyan"] = Rgb(0, 0xFF, 0xFF),
        ["teal"] = Rgb(0, 0x80, 0x80),
        ["blue"] = Color.blue,
        ["navy"] = Rgb(0, 0, 0x80),
        ["fuchsia"] = Rgb(0xFF, 0, 0xFF),
        ["magenta"] = Rgb(0xFF, 0, 0xFF),
        ["purple"] = Rgb(0x80, 0, 0x80),
    };

    public static bool TryParse(string text, out Color color)
    {
        if (!text.StartsWith('#')) return Names.TryGetValue(text, out color);
        color = Color.clear;
        // Digits are checked before doubling, so a stray character fails at once and leaves the
        // clear colour in the result.
        var hex = text[1..];
        foreach (var c in hex)
            if (!char.IsAsciiHexDigit(c)) return false;
        // Short forms double each digit: "f80" becomes "ff8800". After this step 6 or 8 digits can
        // pass, so "#12345" is refused.
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(static c => new string(c, 2)));
        return hex.Length is 6 or 8 && Color.TryParseHex(hex, out color);
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
