using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// Sizes an explosion's burst to the blast it shows: its sparks fly out to the edge of the sphere the blast
/// hits and no further, so what a player sees going off is what takes the damage, whatever the blast's radius.
/// A small blast keeps sparks large enough to read at the play camera's distance.
/// </summary>
public static class BlastLook
{
    /// <summary>The smallest spark, in world units: about four pixels of a 578 x 1244 window at the play camera.</summary>
    public const float MinSparkSize = 0.3f;

    /// <summary>Where sparks are born, as a share of the reach: a bright core that the rest fly out of.</summary>
    private const float CoreShare = 0.3f;

    /// <summary>A spark's size as a share of the reach.</summary>
    private const float SparkShare = 0.45f;

    /// <summary>Fits <paramref name="burst"/> to a blast of <paramref name="reach"/> world units around its centre.</summary>
    public static void Fit(ParticleEffect burst, float reach)
    {
        reach = MathF.Max(0f, reach);
        var core = reach * CoreShare;
        burst.radius = core;
        burst.speed = burst.lifetime > 0f ? (reach - core) / burst.lifetime : 0f;
        burst.size = MathF.Max(MinSparkSize, reach * SparkShare);
    }
}
