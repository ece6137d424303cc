namespace Fendrel.Engine;

/// <summary>Moves the navigation agents once per frame.</summary>
public sealed class NavigationSystem
{
    internal void Step(float deltaTime)
    {
    }
}
