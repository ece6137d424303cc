/*
 * Reads and sets the FrameClock of the engine that Engine.Require returns, looked up on every
 * access.
 */
namespace Fendrel.Engine;

/// <summary>The running engine's clocks.</summary>
public static class Time
{
    private static FrameClock Clock => Engine.Require.Clock;

    public static float deltaTime => Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    /// <summary>
    /// The result is a float, whose steps grow coarser as time rises.
    /// </summary>
    public static float time => (float)Clock.time;
    public static float unscaledTime => (float)Clock.unscaledTime;
    public static int frameCount => Clock.frameCount;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }
}
