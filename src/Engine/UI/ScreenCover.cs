namespace Fendrel.Engine;

/// <summary>
/// Stretches its element over the whole of its root canvas, whatever rectangle its parent keeps: the dim behind a
/// panel of the centred interface column covers a wide window from edge to edge. Every layout pass sets the
/// element's anchors, size and position for it. Its parent's own scale still applies: the dim of a popping panel
/// grows with it, and covers the window once the panel stands at its full size.
/// </summary>
public sealed class ScreenCover : Behaviour
{
    protected internal override void Awake()
    {
        if (transform is RectTransform rect) rect.cover = this;
    }
}
