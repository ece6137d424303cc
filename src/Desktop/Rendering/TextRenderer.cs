using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Lays out plain and rich text in a rectangle: words wrap at its width, lines sit as the alignment says,
/// and each run keeps its colour, size and weight. The lists are reused from frame to frame.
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

    private readonly List<Piece> _pieces = [];
    private readonly List<LineBox> _lines = [];
    private float _x;
    private float _lineWidth;
    private float _lineMaxSize;

    /// <param name="scale">Screen pixels per canvas unit at the label.</param>
    public void Draw(Text label, Rectangle rect, float scale)
    {
        var baseColor = label.drawColor;
        if (baseColor.a <= 0f) return;
        _pieces.Clear();
        _lines.Clear();
        _x = _lineWidth = _lineMaxSize = 0f;
        var baseSize = label.fontSize * scale;
        if (label is RichText rich)
        {
            var runs = rich.runs;
            for (var i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                var color = run.color is { } c ? Colors.ToRaylib(c with { a = c.a * baseColor.a }) : Colors.ToRaylib(baseColor);
                AddRun(run.text, (run.size ?? label.fontSize) * scale, run.bold || label.bold, color, rect.Width);
            }
        }
        else
        {
            AddRun(label.text ?? "", baseSize, label.bold, Colors.ToRaylib(baseColor), rect.Width);
        }
        EndLine(baseSize);
        DrawPieces(label.alignment, rect);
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

    private void DrawPieces(TextAnchor alignment, Rectangle rect)
    {
        var total = 0f;
        foreach (var line in _lines) total += line.MaxSize * LineSpacing;
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2f,
            _ => rect.Y + rect.Height - total,
        };

        var pieceIndex = 0;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2f,
                _ => rect.X + rect.Width - line.Width,
            };
            var lineHeight = line.MaxSize * LineSpacing;
            for (; pieceIndex < _pieces.Count && _pieces[pieceIndex].Line == l; pieceIndex++)
            {
                var p = _pieces[pieceIndex];
                var y = top + (lineHeight - p.Size * LineSpacing) * 0.8f + p.Size * (LineSpacing - 1f) / 2f;
                var at = new Vector2(MathF.Round(left + p.X), MathF.Round(y));
                var text = p.Source.AsSpan(p.Start, p.Length);
                if (IsLight(p.Color))
                {
                    var shadow = MathF.Max(1f, p.Size * 0.05f);
                    fonts.Draw(text, at + new Vector2(0, shadow), p.Size, p.Bold, new RColor(0, 0, 0, (int)(p.Color.A * 0.35f)));
                }
                fonts.Draw(text, at, p.Size, p.Bold, p.Color);
            }
            top += lineHeight;
        }
    }

    // Light text gets a soft drop shadow so it reads over the bright world.
    private static bool IsLight(RColor c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 150f;
}
