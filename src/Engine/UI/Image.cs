namespace Fendrel.Engine;

/// <summary>A picture (a sprite, or a plain rectangle in <c>color</c> without one), optionally filled in part.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.None;
    public bool preserveAspect;

    /// <summary>The fill amount as drawn, within 0..1.</summary>
    public float drawnFillAmount => fillMethod == FillMethod.None ? 1f : Math.Clamp(fillAmount, 0f, 1f);
}
