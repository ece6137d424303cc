namespace Fendrel.Engine;

/// <summary>The two clocks of a frame: game time, which the time scale speeds up or stops, and real time.</summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public int frameCount { get; private set; }

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void Advance(float dt)
    {
        unscaledDeltaTime = dt;
        deltaTime = dt * _timeScale;
        time += deltaTime;
        unscaledTime += dt;
        frameCount++;
    }
}
