using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Placement of an interface element inside its parent rectangle: the anchors pick two points of the
/// parent rectangle, <see cref="sizeDelta"/> is the size beyond the distance between them and
/// <see cref="anchoredPosition"/> places the pivot relative to the anchor point. Canvas space has y up;
/// anchor (0, 0) is the parent's lower-left corner.
/// </summary>
/// <remarks>
/// The layout pass of the event system writes <c>localPosition</c> (x and y) from these fields, so the
/// transform's world position is where the element shows. A move made through the transform between
/// passes (a tween on <c>position</c>, say) is folded back into <see cref="anchoredPosition"/> by the next
/// pass. An element that has never been laid out and whose local x or y is not zero was placed through its
/// transform, and keeps that place.
/// </remarks>
public class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    private Vector2 _laidOutPosition;
    private bool _laidOut;

    /// <summary>The component that stretches this element over its whole canvas, if any.</summary>
    internal ScreenCover? cover;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The element's rectangle in its own local space (the pivot is the origin).</summary>
    public Rect rect => RectIn(ParentRect);

    /// <summary>The element's local rectangle inside a parent rectangle already known (the layout pass walks down with it).</summary>
    internal Rect RectIn(Rect parentRect)
    {
        var size = SizeIn(parentRect.size);
        return new Rect(-pivot * size, size);
    }

    /// <summary>The element's screen rectangle in pixels (origin top-left, y down) as of the last layout pass.</summary>
    public Rect screenRect { get; internal set; }

    /// <summary>World positions of the corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    private Rect ParentRect => parent is RectTransform p ? p.rect : Rect.zero;

    private Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Places the pivot inside <paramref name="parentRect"/> (the parent's local rectangle).</summary>
    internal void ApplyLayout(Rect parentRect)
    {
        var current = new Vector2(localPosition.X, localPosition.Y);
        var reference = AnchorReference(parentRect);
        if (_laidOut) anchoredPosition += current - _laidOutPosition;
        else if (current != Vector2.Zero) anchoredPosition = current - reference;
        var placed = reference + anchoredPosition;
        localPosition = new Vector3(placed, localPosition.Z);
        _laidOutPosition = placed;
        _laidOut = true;
    }

    /// <summary>
    /// Stretches the element over <paramref name="target"/>, a rectangle in its parent's local space, by way of its
    /// anchors, size and position inside <paramref name="parentRect"/> (the parent's local rectangle).
    /// </summary>
    internal void StretchOver(Rect parentRect, Rect target)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = target.size - parentRect.size;
        anchoredPosition = target.center - parentRect.center;
    }

    /// <summary>Takes the current <see cref="anchoredPosition"/> as set by a layout, whatever the transform says now.</summary>
    internal void ResetLayoutSync()
    {
        _laidOutPosition = new Vector2(localPosition.X, localPosition.Y);
        _laidOut = true;
    }

    /// <summary>Drives this transform as the root of a screen canvas of <paramref name="size"/> canvas units.</summary>
    internal void DriveAsScreen(Vector2 size, Vector3 worldCenter, float scale)
    {
        pivot = new Vector2(0.5f, 0.5f);
        anchorMin = anchorMax = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        rotation = Quaternion.Identity;
        var parentScale = parent?.lossyScale ?? Vector3.One;
        localScale = SafeDivide(new Vector3(scale), parentScale);
        position = worldCenter;
        ResetLayoutSync();
    }

    private Vector2 AnchorReference(Rect parentRect)
    {
        var lower = parentRect.min + parentRect.size * anchorMin;
        var upper = parentRect.min + parentRect.size * anchorMax;
        return lower + (upper - lower) * pivot;
    }
}
