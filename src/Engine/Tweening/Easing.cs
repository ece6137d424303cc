/*
 * Turns linear progress into eased progress with one stateless function. Progress at or past
 * either end returns before the switch, so rounding in a formula cannot spoil the exact 0 and 1.
 */
namespace Fendrel.Engine;

/// <summary>Evaluates the curves of <see cref="Ease"/>: 0 at 0 and 1 at 1 exactly, whatever the curve does between.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
                // u runs from -1 to 0, and the curve passes 1 before settling: t = 0.5 gives about
                // 1.088.
                var u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Two parabolas that meet at 0.5 when t is 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            default: return t;
        }
    }
}
