namespace Fendrel.Engine;

/// <summary>Tweens of a material's colour, keyed by the material.</summary>
public static class MaterialTweenExtensions
{
    public static Tween ColorTo(this Material material, Color end, float duration) =>
        Tween.Start(Tween.Rent<MaterialColorTween>().Init(material, end, duration));

    /// <summary>Tweens the alpha only; the colour channels stay free for other tweens.</summary>
    public static Tween FadeTo(this Material material, float alpha, float duration) =>
        Tween.Member(material, static m => m.color.a, static (m, v) => m.color = m.color.WithAlpha(v), alpha, Interpolators.Float, duration);
}
