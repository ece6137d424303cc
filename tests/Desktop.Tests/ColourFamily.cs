using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// Whether drawn pixels belong to the family of a widget's colour, not its exact value: the drawing shades,
/// highlights and blends. A saturated opaque colour is matched by hue, white and greys by lightness, and a
/// see-through colour by being no lighter than it can be over the brightest backdrop.
/// </summary>
internal readonly record struct ColourFamily(Color colour)
{
    private const float HueTolerance = 20f;

    public bool Contains((byte r, byte g, byte b) pixel)
    {
        var (h, s, v) = Hsv(pixel.r / 255f, pixel.g / 255f, pixel.b / 255f);
        if (colour.a < 0.99f) return Luminance(pixel.r / 255f, pixel.g / 255f, pixel.b / 255f) <= colour.a * Luminance(colour.r, colour.g, colour.b) + (1 - colour.a);
        var (eh, es, ev) = Hsv(colour.r, colour.g, colour.b);
        if (es < 0.15f) return s < 0.2f && MathF.Abs(v - ev) < 0.2f;
        var dh = MathF.Abs(h - eh) % 360f;
        return MathF.Min(dh, 360f - dh) <= HueTolerance && s > 0.3f && v > 0.25f;
    }

    /// <summary>The share of the pixels inside <paramref name="rect"/>, less a margin of 15 % on each side, that belong to the family.</summary>
    public float ShareIn(IPicture picture, Rect rect)
    {
        int x0 = (int)(rect.xMin + rect.width * 0.15f), x1 = (int)(rect.xMax - rect.width * 0.15f);
        int y0 = (int)(rect.yMin + rect.height * 0.15f), y1 = (int)(rect.yMax - rect.height * 0.15f);
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, picture.Width - 1); y1 = Math.Min(y1, picture.Height - 1);
        int inFamily = 0, all = 0;
        for (var y = y0; y <= y1; y += 2)
            for (var x = x0; x <= x1; x += 2)
            {
                all++;
                if (Contains(picture.At(x, y))) inFamily++;
            }
        return all == 0 ? 0f : (float)inFamily / all;
    }

    public override string ToString() => $"#{Byte(colour.r):X2}{Byte(colour.g):X2}{Byte(colour.b):X2}{Byte(colour.a):X2}";

    private static int Byte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);

    private static float Luminance(float r, float g, float b) => 0.2126f * r + 0.7152f * g + 0.0722f * b;

    private static (float h, float s, float v) Hsv(float r, float g, float b)
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        var h = d == 0 ? 0 : max == r ? 60f * ((g - b) / d % 6f) : max == g ? 60f * ((b - r) / d + 2f) : 60f * ((r - g) / d + 4f);
        return (h < 0 ? h + 360f : h, max == 0 ? 0 : d / max, max);
    }
}
