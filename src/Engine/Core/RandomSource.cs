using System.Numerics;

namespace Fendrel.Engine;

/// <summary>The engine's one seedable generator.</summary>
public sealed class RandomSource(int? seed = null)
{
    private System.Random _random = seed is { } s ? new System.Random(s) : new System.Random();

    public void InitState(int seed) => _random = new System.Random(seed);

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A float in [0, 1].</summary>
    public float value => (float)(_random.Next(0, 0x1000001) / (double)0x1000000);

    public Vector2 insideUnitCircle
    {
        get
        {
            var angle = Range(0f, MathF.Tau);
            var radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public Quaternion rotationUniform
    {
        get
        {
            // Shoemake's method: uniform over the rotation group.
            float u1 = value, u2 = Range(0f, MathF.Tau), u3 = Range(0f, MathF.Tau);
            float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
