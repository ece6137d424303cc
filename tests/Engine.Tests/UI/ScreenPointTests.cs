using System.Numerics;

namespace Fendrel.Engine.Tests.UI;

[Collection("Engine")]
public sealed class ScreenPointTests
{
    private static readonly Vector2 Screen = new(624, 1344);

    [Fact]
    public void ScreenPointsMapIntoARotatedRectangleAndBackOntoTheCanvas()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, Screen);
        var badge = UiScene.Element(host, canvas.transform, "Badge", new Vector2(100, 0), new Vector2(200, 100));
        badge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var centre = UiScene.ScreenPoint(host, canvas, new Vector2(100, 0));

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(badge, centre + new Vector2(20, 0), null, out var local));
        Assert.Equal(0, local.X, 3);
        Assert.Equal(-40, local.Y, 3);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(badge, centre + new Vector2(0, 45), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(badge, centre + new Vector2(45, 0), null));

        // A picture that follows the finger: the canvas point under the finger, placed back through the canvas.
        var canvasRect = (RectTransform)canvas.transform;
        var finger = new Vector2(100, 300);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, finger, null, out var onCanvas));
        var world = canvasRect.TransformPoint(new Vector3(onCanvas, 0));
        Assert.Equal(finger, RectTransformUtility.WorldToScreenPoint(null, world));

        badge.localScale = new Vector3(0, 1, 1);
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(badge, centre, null));
    }

    [Fact]
    public void AWorldPanelIsPressedThroughItsCameraAndScreenCanvasesLieOverIt()
    {
        using var host = new HeadlessHost();
        host.Engine.EventSystem.screenSize = new Vector2(Camera.DefaultPixelWidth, Camera.DefaultPixelHeight);
        var cameraObj = host.Engine.CreateObject("Camera");
        cameraObj.transform.localPosition = new Vector3(0, 0, -10);
        var camera = cameraObj.AddComponent<Camera>();
        var panel = host.Engine.CreateObject("Panel", isRectTransform: true);
        var canvas = panel.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        ((RectTransform)panel.transform).sizeDelta = new Vector2(4, 2);
        var button = UiScene.Button(host, panel.transform, "Upgrade", Vector2.Zero, new Vector2(2, 1));
        var taps = new List<Vector2>();
        host.Engine.EventSystem.PlayAreaTapped += taps.Add;
        var middle = new Vector2(Camera.DefaultPixelWidth / 2f, Camera.DefaultPixelHeight / 2f);

        host.Tap(middle);
        Assert.Equal(0, button.clickCount);
        canvas.worldCamera = camera;
        host.Tap(middle);
        Assert.Equal(1, button.clickCount);
        host.Tap(middle + new Vector2(200, 0));

        var overlay = UiScene.ScreenCanvas(host, host.Engine.EventSystem.screenSize, "Overlay");
        UiScene.Element(host, overlay.transform, "Blocker", Vector2.Zero, new Vector2(400, 400)).sceneObject.AddComponent<Image>();
        host.Tap(middle);

        Assert.Equal(1, button.clickCount);
        Assert.Equal([middle, middle + new Vector2(200, 0)], taps);
        var rect = button.transform as RectTransform;
        Assert.True(rect!.screenRect.Contains(middle));
    }
}
