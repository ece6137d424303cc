namespace Fendrel.Engine;

/// <summary>Where a canvas is drawn: over the whole screen, or as a panel in the world.</summary>
public enum RenderMode
{
    ScreenSpace,
    WorldSpace,
}
