/*
 * Shared blend functions taking start, end and progress; being static lambdas they capture
 * nothing, so handing one to a tween allocates no delegate.
 */
using System.Numerics;

namespace Fendrel.Engine;

/// <summary>The in-between values of each tweenable type; progress past 0..1 (an overshooting ease) extrapolates.</summary>
internal static class Interpolators
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;

    /// <summary>
    /// Subtracting as double keeps a wide int range from overflowing, and the clamp holds an
    /// overshoot within int. Halves round to even: 0 to 5 at 0.5 gives 2.
    /// </summary>
    public static readonly Func<int, int, float, int> Int =
        static (a, b, t) => (int)Math.Clamp(Math.Round(a + ((double)b - a) * t), int.MinValue, int.MaxValue);

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Quaternion = static (a, b, t) => System.Numerics.Quaternion.Slerp(a, b, t);
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => global::Fendrel.Engine.Color.LerpUnclamped(a, b, t);
}
