using System.Diagnostics;
using System.Numerics;

namespace Fendrel.Bench;

/// <summary>
/// The least a battle of N against N could cost: a plain loop over flat arrays of agents, each finding its
/// nearest foe by one scan and taking one step toward it per frame. No engine, no objects, no interface.
/// </summary>
internal static class SimFloor
{
    private const float Step = 1f / 60f;
    private const float Speed = 3.5f;
    private const float Reach = 1.1f;

    public static (double mean, double p99) Measure(int n, int frames)
    {
        var allies = new Vector3[n];
        var enemies = new Vector3[n];
        var random = new System.Random(3);
        for (var i = 0; i < n; i++)
        {
            allies[i] = new Vector3((float)random.NextDouble() * 40f - 20f, 0f, -3f - (float)random.NextDouble() * 20f);
            enemies[i] = new Vector3((float)random.NextDouble() * 40f - 20f, 0f, 3f + (float)random.NextDouble() * 20f);
        }
        for (var i = 0; i < Math.Min(200, frames); i++) Frame(allies, enemies);
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Frame(allies, enemies);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return (SimBench.Mean(times), SimBench.Percentile(times, 0.99));
    }

    private static void Frame(Vector3[] allies, Vector3[] enemies)
    {
        StepSide(allies, enemies);
        StepSide(enemies, allies);
    }

    private static void StepSide(Vector3[] side, Vector3[] foes)
    {
        for (var i = 0; i < side.Length; i++)
        {
            var position = side[i];
            var nearest = position;
            var best = float.PositiveInfinity;
            for (var j = 0; j < foes.Length; j++)
            {
                var d = Vector3.DistanceSquared(position, foes[j]);
                if (d < best)
                {
                    best = d;
                    nearest = foes[j];
                }
            }
            var toFoe = nearest - position;
            var distance = toFoe.Length();
            if (distance > Reach) side[i] = position + toFoe / distance * MathF.Min(Speed * Step, distance - Reach);
        }
    }
}
