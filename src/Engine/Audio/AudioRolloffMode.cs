namespace Fendrel.Engine;

/// <summary>How a 3D source fades with distance beyond its minimum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain minDistance / distance, held constant past the maximum distance.</summary>
    Logarithmic,

    /// <summary>Straight down from full at minDistance to silence at maxDistance.</summary>
    Linear,
}
