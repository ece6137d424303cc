using System.Globalization;
using System.Text;

namespace Fendrel.Engine;

/// <summary>
/// A text label whose text may carry <c>&lt;color=#RRGGBB(AA)&gt;</c>, <c>&lt;b&gt;</c> and <c>&lt;size=n&gt;</c> tags, each closed by
/// its <c>&lt;/...&gt;</c>. A tag that is not one of these, or a closing tag with nothing open, shows as written.
/// </summary>
public sealed class RichText : Text
{
    private readonly List<TextRun> _runs = [];
    private readonly List<Color> _colors = [];
    private readonly List<float> _sizes = [];
    private readonly StringBuilder _run = new();
    private readonly StringBuilder _plain = new();
    private string? _parsed;
    private string _plainText = "";
    private int _boldDepth;

    /// <summary>The styled stretches of <c>text</c>, in order.</summary>
    public IReadOnlyList<TextRun> runs
    {
        get { Parse(); return _runs; }
    }

    /// <summary><c>text</c> without its tags.</summary>
    public string plainText
    {
        get { Parse(); return _plainText; }
    }

    private void Parse()
    {
        if (ReferenceEquals(_parsed, text)) return;
        _parsed = text;
        _runs.Clear();
        _colors.Clear();
        _sizes.Clear();
        _run.Clear();
        _plain.Clear();
        _boldDepth = 0;
        var s = text ?? "";
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                var close = s.IndexOf('>', i + 1);
                if (close > i && IsTag(s.AsSpan(i + 1, close - i - 1)))
                {
                    Flush(s);
                    Apply(s.AsSpan(i + 1, close - i - 1));
                    i = close + 1;
                    continue;
                }
            }
            _run.Append(s[i]);
            _plain.Append(s[i]);
            i++;
        }
        Flush(s);
        // A text without tags is its own plain text and its own single run: no copy of it is made.
        _plainText = _plain.Length == s.Length ? s : _plain.ToString();
    }

    private bool IsTag(ReadOnlySpan<char> tag) =>
        tag is "b" || tag is "/b" && _boldDepth > 0
        || tag is "/color" && _colors.Count > 0 || tag is "/size" && _sizes.Count > 0
        || tag.StartsWith("color=") && TryColor(tag[6..], out _)
        || tag.StartsWith("size=") && TrySize(tag[5..], out _);

    private void Apply(ReadOnlySpan<char> tag)
    {
        if (tag is "b") _boldDepth++;
        else if (tag is "/b") _boldDepth--;
        else if (tag is "/color") _colors.RemoveAt(_colors.Count - 1);
        else if (tag is "/size") _sizes.RemoveAt(_sizes.Count - 1);
        else if (tag.StartsWith("color=") && TryColor(tag[6..], out var c)) _colors.Add(c);
        else if (TrySize(tag[5..], out var size)) _sizes.Add(size);
    }

    private void Flush(string whole)
    {
        if (_run.Length == 0) return;
        _runs.Add(new TextRun(_run.Length == whole.Length ? whole : _run.ToString(), _colors.Count > 0 ? _colors[^1] : null, _sizes.Count > 0 ? _sizes[^1] : null, _boldDepth > 0));
        _run.Clear();
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color) =>
        Color.TryParseHex(value.Trim('"').ToString(), out color);

    private static bool TrySize(ReadOnlySpan<char> value, out float size) =>
        float.TryParse(value.Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0;
}
