namespace Fendrel.Engine;

/// <summary>
/// Stretches its element over the whole of its root canvas, whatever rectangle its parent keeps: the dim behind a
/// panel of the centred interface column covers a wide window from edge to edge. Every layout pass sets the
/// element's anchors, size and position for it, so a popping parent's scale does not shrink it either.
/// </summary>
public sealed class ScreenCover : Behaviour
{
    protected internal override void Awake()
    {
        if (transform is RectTransform rect) rect.cover = this;
    }
}
