namespace Fendrel.Engine;

/// <summary>How an image shows its <c>fillAmount</c>: whole, cut from the left, from the bottom, or as a clockwise sweep from the top.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
