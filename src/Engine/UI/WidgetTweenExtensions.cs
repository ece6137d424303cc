using System.Globalization;

namespace Fendrel.Engine;

/// <summary>Tweens of interface widgets, each keyed by the widget itself (so <c>Tweens.Kill(widget)</c> stops them).</summary>
public static class WidgetTweenExtensions
{
    public static Tween ColorTo(this Graphic graphic, Color end, float duration) =>
        Tween.Member(graphic, static g => g.color, static (g, v) => g.color = v, end, Interpolators.Color, duration);

    /// <summary>Tweens the alpha only; the colour channels stay free for other tweens.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tween.Member(graphic, static g => g.color.a, static (g, v) => g.color = g.color.WithAlpha(v), alpha, Interpolators.Float, duration);

    public static Tween ValueTo(this Slider slider, float end, float duration) =>
        Tween.Member(slider, static s => s.value, static (s, v) => s.value = v, end, Interpolators.Float, duration);

    /// <summary>Counts the label from <paramref name="from"/> to <paramref name="to"/> in whole numbers written with ',' between thousands.</summary>
    public static Tween CountTo(this Text label, int from, int to, float duration)
    {
        if (!Shows(label, from)) label.text = FormatThousands(from);
        return Tween.Start(Tween.Rent<CountTween>().Init(label, from, to, duration));
    }

    /// <summary>An integer with ',' between groups of three digits: 1234567 gives "1,234,567".</summary>
    public static string FormatThousands(int value) => value.ToString(Thousands, CultureInfo.InvariantCulture);

    private const string Thousands = "#,0";

    // A count restarted on every hit starts from what the label already shows: no new text for that.
    private static bool Shows(Text label, int value)
    {
        Span<char> digits = stackalloc char[16];
        return value.TryFormat(digits, out var length, Thousands, CultureInfo.InvariantCulture) && label.text.AsSpan().SequenceEqual(digits[..length]);
    }
}
