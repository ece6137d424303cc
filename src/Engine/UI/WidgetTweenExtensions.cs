using System.Globalization;

namespace Fendrel.Engine;

/// <summary>Tweens of interface widgets, each keyed by the widget itself (so <c>Tweens.Kill(widget)</c> stops them).</summary>
public static class WidgetTweenExtensions
{
    public static Tween ColorTo(this Graphic graphic, Color end, float duration) =>
        Tween.To(() => graphic.color, v => graphic.color = v, end, duration, graphic);

    /// <summary>Tweens the alpha only; the colour channels stay free for other tweens.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tween.To(() => graphic.color.a, v => graphic.color = graphic.color.WithAlpha(v), alpha, duration, graphic);

    public static Tween ValueTo(this Slider slider, float end, float duration) =>
        Tween.To(() => slider.value, v => slider.value = v, end, duration, slider);

    /// <summary>Counts the label from <paramref name="from"/> to <paramref name="to"/> in whole numbers written with ',' between thousands.</summary>
    public static Tween CountTo(this Text label, int from, int to, float duration)
    {
        label.text = FormatThousands(from);
        return Tween.To(() => from, v => label.text = FormatThousands(v), to, duration, label);
    }

    /// <summary>An integer with ',' between groups of three digits: 1234567 gives "1,234,567".</summary>
    public static string FormatThousands(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}
