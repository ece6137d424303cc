namespace Fendrel.Engine;

/// <summary>Runs every tween once per frame.</summary>
public sealed class TweenSystem(Logger log)
{
    internal Logger Log { get; } = log;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }
}
