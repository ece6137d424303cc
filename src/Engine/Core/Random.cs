/*
 * Forwards to the RandomSource of the engine that Engine.Require returns, looked up on every
 * access.
 */
using System.Numerics;

namespace Fendrel.Engine;

/// <summary>The running engine's generator.</summary>
public static class Random
{
    private static RandomSource Source => Engine.Require.Random;

    /// <summary>
    /// The int overload leaves max out, the float one includes it.
    /// </summary>
    public static int Range(int min, int max) => Source.Range(min, max);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float value => Source.value;
    public static Vector2 insideUnitCircle => Source.insideUnitCircle;
    public static Quaternion rotationUniform => Source.rotationUniform;
    public static void InitState(int seed) => Source.InitState(seed);
}
