using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Scales a screen canvas so that its reference resolution fits inside the window: one canvas unit is
/// <c>min(width / reference width, height / reference height)</c> pixels.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 referenceResolution = new(1248, 2688);

    /// <summary>Pixels per canvas unit on a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFactor(Vector2 screenSize)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return 1f;
        return MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y);
    }
}
