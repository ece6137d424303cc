using System.Text;
using System.Text.RegularExpressions;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

public static partial class FdStringExtensions
{
    /// <summary>The colour of an HTML colour text ("#RRGGBB", "#RGB", "red", ...); (0, 0, 0, 0) when it does not parse.</summary>
    public static Color ToColor(this string text) => HtmlColor.TryParse(text, out var color) ? color : Color.clear;

    /// <summary>The first character upper-cased, the rest unchanged; empty for an empty or missing text.</summary>
    public static string ToCapitalize(this string? text) =>
        string.IsNullOrEmpty(text) ? "" : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>A space between every lower-case ASCII letter and the upper-case one after it: "GoldChest" gives "Gold Chest".</summary>
    public static string AddSpacesToSentence(this string text) => LowerThenUpper().Replace(text, "$1 $2");

    /// <summary>"GoldChest" or "gold chest" gives "goldChest". Runs of spaces count as one separator.</summary>
    public static string ToCamelCase(this string text)
    {
        if (text.Length == 0) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var word in text.AddSpacesToSentence().Split(' '))
        {
            if (word.Length == 0) continue;
            sb.Append(char.ToUpperInvariant(word[0])).Append(word, 1, word.Length - 1);
        }
        if (sb.Length > 0) sb[0] = char.ToLowerInvariant(sb[0]);
        return sb.ToString();
    }

    /// <summary>"GoldChest" gives "Gold chest".</summary>
    public static string EnumToString(this string text)
    {
        if (text.Length == 0) return text;
        return text.AddSpacesToSentence().ToLowerInvariant().ToCapitalize();
    }

    [GeneratedRegex("([a-z])([A-Z])")]
    private static partial Regex LowerThenUpper();
}
