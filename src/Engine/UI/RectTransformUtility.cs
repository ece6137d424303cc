using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Conversions between screen pixels (origin top-left, y down) and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>, in the rectangle's local
    /// space (the pivot is the origin). <paramref name="camera"/> is null for a screen canvas and the event camera
    /// of a world canvas. False when the plane cannot be seen there (edge on, or behind the camera).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint) =>
        CanvasProjection.TryScreenToLocal(rect, camera, screenPoint, EventSystem.current.screenSize, out localPoint);

    /// <summary>True when <paramref name="screenPoint"/> falls inside <paramref name="rect"/> as seen through <paramref name="camera"/>.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        var scale = rect.lossyScale;
        return scale.X != 0 && scale.Y != 0
            && ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);
    }

    /// <summary>A world point as screen pixels, seen as <paramref name="camera"/> sees it (null: a screen canvas).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        CanvasProjection.TryWorldToScreen(camera, worldPoint, EventSystem.current.screenSize, out var screen);
        return screen;
    }
}
