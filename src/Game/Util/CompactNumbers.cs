using System.Text;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Gives the label on its object a short form for a small box: every number of 1,000 or more in its text is
/// written as <see cref="ExtensionMethods.ConvertFloat"/> writes it (21,855,647 as 21.8M). The text itself stays as
/// the game wrote it; the short form is worked out only when the text changes, and is a new string only when it
/// reads differently (a gold counter moving from 21,855,647 to 21,855,652 keeps its 21.8M).
/// </summary>
public sealed class CompactNumbers : Behaviour
{
    private const long Limit = 1_000_000_000_000_000L;

    private readonly StringBuilder _builder = new();
    private Text? _label;
    private string? _seen;

    protected override void Awake() => _label = sceneObject.GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_label is null || ReferenceEquals(_label.text, _seen)) return;
        _seen = _label.text;
        _label.compactText = Compact(_label is RichText rich ? rich.plainText : _label.text, _builder, _label.compactText);
    }

    /// <summary>The text with its large numbers shortened, <paramref name="previous"/> itself when it reads the same; none when it has none to shorten.</summary>
    public static string? Compact(string text, StringBuilder builder, string? previous = null)
    {
        Span<char> number = stackalloc char[64];
        builder.Clear();
        var shortened = false;
        var i = 0;
        while (i < text.Length)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                builder.Append(text[i++]);
                continue;
            }
            var end = NumberEnd(text, i, out var value);
            if (value >= 1000)
            {
                builder.Append(number[..((float)value).WriteConvertFloat(number)]);
                shortened = true;
            }
            else
            {
                builder.Append(text, i, end - i);
            }
            i = end;
        }
        if (!shortened) return null;
        return previous is not null && builder.Equals(previous.AsSpan()) ? previous : builder.ToString();
    }

    // A run of digits, with separators between groups of three as any culture writes them (1,234 1.234 1 234).
    private static int NumberEnd(string text, int start, out long value)
    {
        value = 0;
        var i = start;
        while (i < text.Length && char.IsAsciiDigit(text[i])) value = Grow(value, text[i++]);
        while (i < text.Length && IsGroupSeparator(text[i]) && IsGroup(text, i + 1))
        {
            for (var d = 1; d <= 3; d++) value = Grow(value, text[i + d]);
            i += 4;
        }
        return i;
    }

    // A run of digits longer than any count the game keeps stops growing.
    private static long Grow(long value, char digit) => value > Limit ? value : value * 10 + (digit - '0');

    private static bool IsGroupSeparator(char c) => c is ',' or '.' or ' ' or '\u00A0' or '\u202F' or '\'';

    private static bool IsGroup(string text, int at) =>
        at + 3 <= text.Length && char.IsAsciiDigit(text[at]) && char.IsAsciiDigit(text[at + 1]) && char.IsAsciiDigit(text[at + 2])
        && (at + 3 == text.Length || !char.IsAsciiDigit(text[at + 3]));
}
