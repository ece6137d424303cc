using System.Numerics;
using System.Runtime.CompilerServices;
using Fendrel.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Lays out plain and rich text in a rectangle: words wrap at its width, lines sit as the alignment says,
/// and each run keeps its colour, size and weight. A label is laid out again only when its text, its look or
/// its rectangle's size changed since it was last drawn; the lists are reused from frame to frame.
/// </summary>
internal sealed class TextRenderer(FontSet fonts)
{
    private const float LineSpacing = 1.18f;

    private struct Piece
    {
        public string Source;
        public int Start;
        public int Length;
        public float X;
        public float Width;
        public float Size;
        public bool Bold;
        public RColor Color;
        public int Line;
    }

    private struct LineBox
    {
        public float Width;
        public float MaxSize;
    }

    // Everything the layout of a label depends on; where it sits on the screen is not part of it.
    private readonly record struct LayoutKey(
        string Text, string? Display, string? Compact, float FontSize, bool Bold, bool ShrinkToFit, float MinFontScale,
        Engine.Color Color, float Width, float Height, float Scale, float GroupScale);

    private sealed class LaidOut
    {
        public readonly List<Piece> Pieces = [];
        public readonly List<LineBox> Lines = [];
        public LayoutKey? Key;

        // The size factor the label would take on its own; 1 for a compact form, which no group follows.
        public float OwnScale = 1f;
    }

    private readonly ConditionalWeakTable<Text, LaidOut> _laidOut = new();
    private readonly LaidOut _scratch = new();
    // The lists being laid out: a drawn label's own, or the scratch ones of a measure.
    private List<Piece> _pieces = null!;
    private List<LineBox> _lines = null!;
    private float _x;
    private float _lineWidth;
    private float _lineMaxSize;
    private float _fitScale;
    private bool _fitCompact;
    // Per size group, the least own factor of its labels drawn in the frame before, and in this one so far.
    private Dictionary<string, float> _groupScale = new(StringComparer.Ordinal);
    private Dictionary<string, float> _groupScaleNext = new(StringComparer.Ordinal);

    /// <summary>How many times a label was laid out for drawing; measures with <see cref="Fit"/> are not counted.</summary>
    public int layoutCount { get; private set; }

    /// <param name="scale">Screen pixels per canvas unit at the label.</param>
    public void Draw(Text label, Rectangle rect, float scale)
    {
        if (label.drawColor.a <= 0f) return;
        var laidOut = Prepare(label, rect, scale);
        DrawPieces(laidOut.Pieces, laidOut.Lines, label.alignment, rect, label.outline);
    }

    /// <summary>The label laid out for <paramref name="rect"/>'s size, kept from its last drawing when nothing it depends on changed.</summary>
    internal void PrepareToDraw(Text label, Rectangle rect, float scale) => Prepare(label, rect, scale);

    /// <summary>Before a frame's labels: what the size groups' labels took in the frame just drawn becomes the size they share.</summary>
    public void BeginFrame()
    {
        (_groupScale, _groupScaleNext) = (_groupScaleNext, _groupScale);
        _groupScaleNext.Clear();
    }

    /// <summary>The size factor the label is drawn at, as last laid out.</summary>
    internal float DrawnScale(Text label) =>
        _laidOut.TryGetValue(label, out var laidOut) && laidOut.Pieces.Count > 0 ? laidOut.Pieces[0].Size / (label.fontSize * laidOut.Key!.Value.Scale) : 1f;

    private LaidOut Prepare(Text label, Rectangle rect, float scale)
    {
        var laidOut = _laidOut.GetValue(label, static _ => new LaidOut());
        var group = label.sizeGroup;
        var groupScale = group is not null && _groupScale.TryGetValue(group, out var shared) ? shared : 1f;
        var key = new LayoutKey(label.text ?? "", label.displayText, label.compactText, label.fontSize, label.bold, label.shrinkToFit,
            label.minFontScale, label.drawColor, rect.Width, rect.Height, scale, groupScale);
        if (laidOut.Key != key)
        {
            FitInto(laidOut, label, rect, scale);
            laidOut.OwnScale = _fitCompact ? 1f : _fitScale;
            if (!_fitCompact && groupScale < _fitScale) Layout(label, rect, scale, MathF.Max(groupScale, label.minFontScale), compact: false);
            laidOut.Key = key;
            layoutCount++;
        }
        if (group is not null)
            _groupScaleNext[group] = _groupScaleNext.TryGetValue(group, out var least) ? MathF.Min(least, laidOut.OwnScale) : laidOut.OwnScale;
        return laidOut;
    }

    /// <summary>
    /// Lays the label out as it is drawn: the full text at its size when it fits, else shrunk or in its compact
    /// form. Says whether what is laid out fits the rectangle.
    /// </summary>
    public bool Fit(Text label, Rectangle rect, float scale) => FitInto(_scratch, label, rect, scale);

    private bool FitInto(LaidOut into, Text label, Rectangle rect, float scale)
    {
        (_pieces, _lines) = (into.Pieces, into.Lines);
        (_fitScale, _fitCompact) = (1f, false);
        if (Layout(label, rect, scale, 1f, compact: false) || !label.shrinkToFit) return Fits(rect);
        var least = Math.Clamp(label.minFontScale, 0.05f, 1f);
        var hasCompact = !string.IsNullOrEmpty(label.compactText);
        var k = Shrink(label, rect, scale, hasCompact ? MathF.Max(least, Text.CompactBelow) : least, compact: false);
        if (k > 0f)
        {
            _fitScale = k;
            return Layout(label, rect, scale, k, compact: false);
        }
        if (hasCompact)
        {
            _fitCompact = true;
            if (Layout(label, rect, scale, 1f, compact: true)) return true;
            k = Shrink(label, rect, scale, least, compact: true);
            _fitScale = k > 0f ? k : least;
            return Layout(label, rect, scale, _fitScale, compact: true);
        }
        _fitScale = least;
        Layout(label, rect, scale, least, compact: false);
        return Fits(rect);
    }

    // The largest size factor down to least at which the text fits, found by halving the interval; 0 when even
    // the least does not fit.
    private float Shrink(Text label, Rectangle rect, float scale, float least, bool compact)
    {
        if (!Layout(label, rect, scale, least, compact)) return 0f;
        float low = least, high = 1f;
        for (var step = 0; step < 6; step++)
        {
            var mid = (low + high) / 2f;
            if (Layout(label, rect, scale, mid, compact)) low = mid;
            else high = mid;
        }
        return low;
    }

    private bool Layout(Text label, Rectangle rect, float scale, float k, bool compact)
    {
        var baseColor = label.drawColor;
        _pieces.Clear();
        _lines.Clear();
        _x = _lineWidth = _lineMaxSize = 0f;
        var baseSize = label.fontSize * scale * k;
        if (compact)
        {
            AddRun(label.compactText!, baseSize, label.bold, Colors.ToRaylib(baseColor), rect.Width);
        }
        else if (!string.IsNullOrEmpty(label.displayText))
        {
            AddRun(label.displayText, baseSize, label.bold, Colors.ToRaylib(baseColor), rect.Width);
        }
        else if (label is RichText rich)
        {
            var runs = rich.runs;
            for (var i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                var color = run.color is { } c ? Colors.ToRaylib(c with { a = c.a * baseColor.a }) : Colors.ToRaylib(baseColor);
                AddRun(run.text, (run.size ?? label.fontSize) * scale * k, run.bold || label.bold, color, rect.Width);
            }
        }
        else
        {
            AddRun(label.text ?? "", baseSize, label.bold, Colors.ToRaylib(baseColor), rect.Width);
        }
        EndLine(baseSize);
        return Fits(rect);
    }

    // Half a pixel of slack for rounding.
    private bool Fits(Rectangle rect)
    {
        var height = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Width > rect.Width + 0.5f) return false;
            height += line.MaxSize * LineSpacing;
        }
        return height <= rect.Height + 0.5f;
    }

    private void AddRun(string text, float size, bool bold, RColor color, float maxWidth)
    {
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                EndLine(size);
                i++;
                continue;
            }
            if (ch == ' ')
            {
                if (_x > 0f) _x += fonts.Measure(" ", size, bold).X;
                i++;
                continue;
            }
            var end = i;
            while (end < text.Length && text[end] != ' ' && text[end] != '\n') end++;
            var width = fonts.Measure(text.AsSpan(i, end - i), size, bold).X;
            if (_x > 0f && _x + width > maxWidth) EndLine(size);
            _pieces.Add(new Piece { Source = text, Start = i, Length = end - i, X = _x, Width = width, Size = size, Bold = bold, Color = color, Line = _lines.Count });
            _x += width;
            _lineWidth = _x;
            _lineMaxSize = MathF.Max(_lineMaxSize, size);
            i = end;
        }
    }

    private void EndLine(float size)
    {
        _lines.Add(new LineBox { Width = _lineWidth, MaxSize = _lineMaxSize > 0f ? _lineMaxSize : size });
        _x = _lineWidth = _lineMaxSize = 0f;
    }

    private void DrawPieces(List<Piece> pieces, List<LineBox> lines, TextAnchor alignment, Rectangle rect, bool outline)
    {
        var total = 0f;
        foreach (var line in lines) total += line.MaxSize * LineSpacing;
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2f,
            _ => rect.Y + rect.Height - total,
        };

        var pieceIndex = 0;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2f,
                _ => rect.X + rect.Width - line.Width,
            };
            var lineHeight = line.MaxSize * LineSpacing;
            for (; pieceIndex < pieces.Count && pieces[pieceIndex].Line == l; pieceIndex++)
            {
                var p = pieces[pieceIndex];
                var y = top + (lineHeight - p.Size * LineSpacing) * 0.8f + p.Size * (LineSpacing - 1f) / 2f;
                var at = new Vector2(MathF.Round(left + p.X), MathF.Round(y));
                var text = p.Source.AsSpan(p.Start, p.Length);
                if (outline)
                {
                    DrawOutline(text, at, p);
                }
                else if (IsLight(p.Color))
                {
                    var shadow = MathF.Max(1f, p.Size * 0.05f);
                    fonts.Draw(text, at + new Vector2(0, shadow), p.Size, p.Bold, new RColor(0, 0, 0, (int)(p.Color.A * 0.35f)));
                }
                fonts.Draw(text, at, p.Size, p.Bold, p.Color);
            }
            top += lineHeight;
        }
    }

    // A rim all round in the opposite shade (dark round light text, white round dark), drawn as the text
    // shifted eight ways, so the text reads over any ground.
    private void DrawOutline(ReadOnlySpan<char> text, Vector2 at, Piece p)
    {
        var width = MathF.Max(1.5f, p.Size * 0.07f);
        var rim = IsLight(p.Color) ? new RColor(20, 24, 40, (int)(p.Color.A * 0.9f)) : new RColor(255, 255, 255, (int)(p.Color.A * 0.9f));
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            fonts.Draw(text, at + width * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), p.Size, p.Bold, rim);
        }
    }

    // Light text gets a soft drop shadow so it reads over the bright world.
    private static bool IsLight(RColor c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 150f;
}
