using System.Numerics;

namespace Fendrel.Engine.Tests.UI;

/// <summary>Builds small interface trees in a live scene.</summary>
internal static class UiScene
{
    /// <summary>A screen canvas fitted to the 1248 x 2688 reference, on a window of the given size.</summary>
    public static Canvas ScreenCanvas(HeadlessHost host, Vector2 screen, string name = "Canvas", int sortingOrder = 0)
    {
        host.Engine.EventSystem.screenSize = screen;
        var obj = host.Engine.CreateObject(name, isRectTransform: true);
        obj.AddComponent<CanvasScaler>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Element(HeadlessHost host, Transform parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var rect = (RectTransform)host.Engine.CreateObject(name, parent, isRectTransform: true).transform;
        rect.anchoredPosition = anchoredPosition;
        rect.sizeDelta = size;
        return rect;
    }

    public static Button Button(HeadlessHost host, Transform parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var obj = Element(host, parent, name, anchoredPosition, size).sceneObject;
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>Screen point of a canvas point given in canvas units from the canvas centre (y up).</summary>
    public static Vector2 ScreenPoint(HeadlessHost host, Canvas canvas, Vector2 fromCentre)
    {
        host.Engine.EventSystem.UpdateLayout();
        var screen = host.Engine.EventSystem.screenSize;
        return new Vector2(screen.X / 2 + fromCentre.X * canvas.scaleFactor, screen.Y / 2 - fromCentre.Y * canvas.scaleFactor);
    }
}
