using System.Globalization;
using System.Text;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Shows the numbers of the label on its object as a player reads them, while its text stays as the game wrote it
/// (a price in plain digits, the gold counter grouped as its count writes it): every number of 1,000 or more is drawn
/// grouped in thousands with the separator of the game's language (21,855,647 in English, 21 855 647 with no-break
/// spaces in French, 21.855.647 in German and Spanish) where that fits its box, and in the short form
/// <see cref="ExtensionMethods.ConvertFloat"/> writes (21.8M) where it does not. Both forms are worked out only when
/// the text or the language changes, and each is a new string only when it reads differently (a gold counter moving
/// from 21,855,647 to 21,855,652 keeps its 21.8M).
/// </summary>
public sealed class CompactNumbers : Behaviour
{
    private const long Limit = 1_000_000_000_000_000L;

    private readonly StringBuilder _builder = new();
    private Text? _label;
    private string? _seen;
    private char _seenSeparator;

    protected override void Awake() => _label = sceneObject.GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_label is null) return;
        var separator = GroupSeparator(FDBehaviour.FDMANAGER?.i18nManager?.GetLanguage());
        var textChanged = !ReferenceEquals(_label.text, _seen);
        if (!textChanged && separator == _seenSeparator) return;
        _seen = _label.text;
        _seenSeparator = separator;
        var plain = _label is RichText rich ? rich.plainText : _label.text;
        if (textChanged) _label.compactText = Compact(plain, _builder, _label.compactText);
        _label.displayText = Grouped(plain, separator, _builder, _label.displayText);
    }

    /// <summary>The separator between groups of three digits in a language of the game (its code: EN, FR, DE, ES).</summary>
    public static char GroupSeparator(string? language) => language switch
    {
        "FR" => '\u00A0',
        "DE" or "ES" => '.',
        _ => ',',
    };

    /// <summary>
    /// The text with its numbers of 1,000 or more grouped in thousands by <paramref name="separator"/>,
    /// <paramref name="previous"/> itself when it reads the same; none when every number already reads so.
    /// </summary>
    public static string? Grouped(string text, char separator, StringBuilder builder, string? previous = null)
    {
        Span<char> grouped = stackalloc char[32];
        builder.Clear();
        var regrouped = false;
        var i = 0;
        while (i < text.Length)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                builder.Append(text[i++]);
                continue;
            }
            var end = NumberEnd(text, i, out var value);
            var written = text.AsSpan(i, end - i);
            if (value is >= 1000 and <= Limit && Group(value, separator, grouped) is var n && !written.SequenceEqual(grouped[..n]))
            {
                builder.Append(grouped[..n]);
                regrouped = true;
            }
            else
            {
                builder.Append(written);
            }
            i = end;
        }
        if (!regrouped) return null;
        return previous is not null && builder.Equals(previous.AsSpan()) ? previous : builder.ToString();
    }

    // The digits of value with the separator between groups of three, into destination; their count.
    private static int Group(long value, char separator, Span<char> destination)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var count, default, CultureInfo.InvariantCulture);
        var head = count % 3 == 0 ? 3 : count % 3;
        digits[..head].CopyTo(destination);
        var n = head;
        for (var at = head; at < count; at += 3)
        {
            destination[n++] = separator;
            digits.Slice(at, 3).CopyTo(destination[n..]);
            n += 3;
        }
        return n;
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
