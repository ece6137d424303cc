/*
 * Checks the conversions between screen, canvas and world space, for screen canvases and for world
 * panels seen through a camera. Null is passed as the camera for screen canvases, while a world
 * canvas needs its worldCamera before presses can reach it. The last test compares each screenRect
 * with bounds projected separately from the world corners, so the layout result is checked against
 * a second calculation.
 */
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
        // A quarter turn swaps the sides: on screen the 200 x 100 badge is now 100 units wide and
        // 200 high.
        badge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var centre = UiScene.ScreenPoint(host, canvas, new Vector2(100, 0));

        // 20 pixels to the right are 40 canvas units; undoing the quarter turn carries (40, 0) to
        // (0, -40).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(badge, centre + new Vector2(20, 0), null, out var local));
        Assert.Equal(0, local.X, 3);
        Assert.Equal(-40, local.Y, 3);
        // 45 pixels are 90 units. Down the screen that runs along the badge's long side, inside
        // its half of 100; sideways it runs along the short side, beyond its half of 50.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(badge, centre + new Vector2(0, 45), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(badge, centre + new Vector2(45, 0), null));

        // A picture that follows the finger: the canvas point under the finger, placed back through the canvas.
        var canvasRect = (RectTransform)canvas.transform;
        var finger = new Vector2(100, 300);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, finger, null, out var onCanvas));
        var world = canvasRect.TransformPoint(new Vector3(onCanvas, 0));
        // The point must survive the round trip, or a dragged picture would drift away from the
        // finger.
        Assert.Equal(finger, RectTransformUtility.WorldToScreenPoint(null, world));

        // With no width the transform cannot be inverted, so even the badge's own centre counts as
        // outside.
        badge.localScale = new Vector3(0, 1, 1);
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(badge, centre, null));
    }

    [Fact]
    public void AWorldPanelIsPressedThroughItsCameraAndScreenCanvasesLieOverIt()
    {
        using var host = new HeadlessHost();
        // UiScene.ScreenCanvas normally sets the screen size; this test starts without one, so it
        // sets the size to the camera's own pixels.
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

        // The canvas has no camera yet, so the press misses the button and becomes the first play
        // area tap.
        host.Tap(middle);
        Assert.Equal(0, button.clickCount);
        canvas.worldCamera = camera;
        host.Tap(middle);
        Assert.Equal(1, button.clickCount);
        // Far enough to the side to miss the button, so this is the second and last play area tap.
        host.Tap(middle + new Vector2(200, 0));

        var overlay = UiScene.ScreenCanvas(host, host.Engine.EventSystem.screenSize, "Overlay");
        UiScene.Element(host, overlay.transform, "Blocker", Vector2.Zero, new Vector2(400, 400)).sceneObject.AddComponent<Image>();
        // The blocker takes this press: the click count stays at 1, and the tap list does not grow
        // either.
        host.Tap(middle);

        Assert.Equal(1, button.clickCount);
        Assert.Equal([middle, middle + new Vector2(200, 0)], taps);
        var rect = button.transform as RectTransform;
        Assert.True(rect!.screenRect.Contains(middle));
    }

    [Fact]
    public void LabelsOverUnitsOfOneArmyShowWhereEachUnitIsAsTheArmyMovesAndTurns()
    {
        using var host = new HeadlessHost();
        var events = host.Engine.EventSystem;
        events.screenSize = new Vector2(Camera.DefaultPixelWidth, Camera.DefaultPixelHeight);
        var cameraObj = host.Engine.CreateObject("Camera");
        cameraObj.transform.localPosition = new Vector3(0, 5, -20);
        var camera = cameraObj.AddComponent<Camera>();
        var map = host.Engine.CreateObject("Map");
        map.transform.localPosition = new Vector3(1, 0, 2);
        // Map, army and unit carry their own offsets and the map is also turned, so a parent
        // skipped in the chain would show up as a wrong label position.
        map.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var army = host.Engine.CreateObject("Army", map.transform);
        army.transform.localPosition = new Vector3(0, 0, 3);
        var labels = new List<(RectTransform label, RectTransform coin)>();
        foreach (var at in new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 1), new Vector3(0, 0, 6) })
        {
            var unit = host.Engine.CreateObject("Unit", army.transform);
            unit.transform.localPosition = at;
            var label = (RectTransform)host.Engine.CreateObject("Label", unit.transform, isRectTransform: true).transform;
            label.localPosition = new Vector3(0, 2, 0);
            label.sizeDelta = new Vector2(1, 0.5f);
            var canvas = label.sceneObject.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.WorldSpace;
            canvas.worldCamera = camera;
            // The coin fills its label less a margin, so its size comes from the label's.
            var coin = UiScene.Element(host, label, "Coin", Vector2.Zero, new Vector2(-0.5f, -0.25f));
            coin.anchorMin = Vector2.Zero;
            coin.anchorMax = Vector2.One;
            // A pivot off the middle makes the margins uneven: of the 0.5 spare width, 0.2 × 0.5 =
            // 0.1 lies to the left and 0.4 to the right.
            coin.pivot = new Vector2(0.2f, 0.7f);
            coin.sceneObject.AddComponent<Image>();
            labels.Add((label, coin));
        }

        void AssertEachShowsWhereItIs()
        {
            // Layout is run directly, without a Step, so the rectangles reflect the transforms as
            // they stand now.
            events.UpdateLayout();
            foreach (var (label, coin) in labels)
            {
                foreach (var rect in new[] { label, coin })
                {
                    // The screen bounds of the four corners, each placed through the whole chain of parents.
                    var corners = new Vector3[4];
                    rect.GetWorldCorners(corners);
                    var points = Array.ConvertAll(corners, c => { var p = camera.WorldToScreen(c); return new Vector2(p.X, p.Y); });
                    // A turned label projects to a slanted shape, so the smallest and largest x
                    // and y of its corners give the upright box that screenRect should equal.
                    var min = points.Aggregate(Vector2.Min);
                    var max = points.Aggregate(Vector2.Max);
                    Assert.Equal(min.X, rect.screenRect.xMin, 2);
                    Assert.Equal(min.Y, rect.screenRect.yMin, 2);
                    Assert.Equal(max.X, rect.screenRect.xMax, 2);
                    Assert.Equal(max.Y, rect.screenRect.yMax, 2);
                }
                // The coin is half as wide as its label (1 - 0.5 against 1). The limit of 0.75
                // leaves room for perspective but fails if the margin is ignored.
                Assert.True(coin.screenRect.width < label.screenRect.width * 0.75f);
            }
        }

        AssertEachShowsWhereItIs();
        // Only parents change from here on; no label or coin is touched, so rectangles remembered
        // from the first pass would be caught as stale.
        army.transform.localPosition += new Vector3(3, 0, -2);
        map.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.3f);
        labels[1].label.parent!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        AssertEachShowsWhereItIs();
    }
}
