/*
 * Checks how RectTransform turns anchors, offsets, pivots and parent scale into rectangles, on
 * canvases built by UiScene. Layout tests set the properties, call host.Step so that layout runs,
 * and then compare screenRect, which is in pixels with y down from the top. Canvas values such as
 * anchoredPosition and offsets have y up, so vertical signs flip between the two.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests.UI;

[Collection("Engine")]
public sealed class LayoutTests
{
    /// <summary>
    /// Three decimals absorb float rounding from the scaling; a plain Equal on Rect would demand
    /// exact values.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    // Half the reference size gives half a pixel per unit; a window twice as wide keeps the scale set by
    // its height and widens the canvas instead.
    [Theory]
    [InlineData(624, 1344, 1248)]
    [InlineData(1248, 1344, 2496)]
    public void AnchoredAndStretchedRectanglesFollowTheScaledCanvas(float width, float height, float canvasWidth)
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, new Vector2(width, height));
        var centred = UiScene.Element(host, canvas.transform, "Centred", new Vector2(100, 200), new Vector2(200, 100));
        var stretched = UiScene.Element(host, canvas.transform, "Stretched", Vector2.Zero, Vector2.Zero);
        stretched.anchorMin = Vector2.Zero;
        stretched.anchorMax = Vector2.One;
        stretched.offsetMin = new Vector2(10, 20);
        stretched.offsetMax = new Vector2(-30, -40);
        var corner = UiScene.Element(host, stretched, "Corner", Vector2.Zero, new Vector2(100, 60));
        // Anchors and pivot all sit at the lower right, so a zero position puts the element's own
        // corner on its parent's corner.
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 0);

        host.Step();

        // The smaller ratio wins: for the 1248 x 1344 window that is 1344 / 2688 = 0.5 and not
        // 1248 / 1248 = 1, so the canvas becomes 1248 / 0.5 = 2496 wide.
        Assert.Equal(0.5f, canvas.scaleFactor, 5);
        Assert.Equal(new Vector2(canvasWidth, 2688), ((RectTransform)canvas.transform).rect.size);
        // The centre lies at x = width / 2 + 100 × 0.5 and y = 672 - 200 × 0.5 = 572. Taking off
        // half of the 100 x 50 pixel size gives width / 2 and 547.
        AssertRect(new Rect(width / 2, 547, 100, 50), centred.screenRect);
        Assert.Equal(new Vector2(canvasWidth - 40, 2628), stretched.rect.size);
        // offsetMax is the upper right, so its -40 becomes the 20 pixel gap at the top, while
        // offsetMin's 20 is the 10 pixel gap at the bottom.
        AssertRect(new Rect(5, 20, width - 20, height - 30), stretched.screenRect);
        AssertRect(new Rect(width - 15 - 50, height - 10 - 30, 50, 30), corner.screenRect);
    }

    // A dim inside a centred column, placed off the canvas's middle, covers the whole window; its popping parent's
    // scale still applies, about the parent's own pivot.
    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    public void ACoveringElementSpansTheWholeCanvasWhateverItsParentsRectangle(float panelScale)
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, new Vector2(1600, 672));
        // Anchored to the full height, so the -160 is relative: the column is 2688 - 160 = 2528
        // units high, and the position lifts it by 80.
        var column = UiScene.Element(host, canvas.transform, "Column", new Vector2(0, 80), new Vector2(1248, -160));
        column.anchorMin = new Vector2(0.5f, 0);
        column.anchorMax = new Vector2(0.5f, 1);
        var panel = UiScene.Element(host, column, "Panel", new Vector2(100, -50), new Vector2(600, 400));
        panel.localScale = new Vector3(panelScale, panelScale, 1f);
        var dim = UiScene.Element(host, panel, "Dim", Vector2.Zero, Vector2.Zero);
        dim.anchorMin = Vector2.Zero;
        dim.anchorMax = Vector2.One;
        dim.sceneObject.AddComponent<ScreenCover>();

        host.Step();

        // The window's rectangle, shrunk by the panel's scale towards the panel's middle.
        var middle = panel.screenRect.center;
        // Guards the test itself: were the panel in the middle of the window, scaling about the
        // panel and about the window would give the same rectangle.
        Assert.NotEqual(new Vector2(800, 336), middle);
        // The scale is 0.25 here, so the panel's middle is (825, 328.5). At panel scale 0.5 the
        // window's centre moves halfway towards it, to (812.5, 332.25).
        var centre = middle + (new Vector2(800, 336) - middle) * panelScale;
        AssertRect(new Rect(centre.X - 800 * panelScale, centre.Y - 336 * panelScale, 1600 * panelScale, 672 * panelScale), dim.screenRect);
    }

    [Fact]
    public void OffsetsAndSizeDescribeTheSameRectangle()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, new Vector2(624, 1344));
        var rect = UiScene.Element(host, canvas.transform, "Panel", new Vector2(50, -20), new Vector2(300, 200));
        rect.pivot = new Vector2(0, 1);

        // The pivot is the upper left, so offsetMin is the position less size × pivot: (50 - 0,
        // -20 - 200) = (50, -220).
        Assert.Equal(new Vector2(50, -220), rect.offsetMin);
        Assert.Equal(new Vector2(350, -20), rect.offsetMax);
        // Moving one corner must keep the opposite one. Size becomes (400 - 50, 0 + 220), and the
        // position follows the pivot to (50, 0).
        rect.offsetMax = new Vector2(400, 0);
        Assert.Equal(new Vector2(350, 220), rect.sizeDelta);
        Assert.Equal(new Vector2(50, 0), rect.anchoredPosition);
        Assert.Equal(new Vector2(50, -220), rect.offsetMin);
    }

    [Fact]
    public void AnElementMovedThroughItsTransformKeepsThatPlace()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, new Vector2(624, 1344));
        var icon = UiScene.Element(host, canvas.transform, "Icon", new Vector2(0, 400), new Vector2(100, 100));
        host.Step();
        var iconPosition = icon.position;
        // position is in pixels but with y up from the bottom: 400 units above the middle is 672 +
        // 200.
        Assert.Equal(new Vector3(312, 672 + 200, 0), iconPosition);

        var coin = UiScene.Element(host, canvas.transform, "Coin", Vector2.Zero, new Vector2(40, 40));
        coin.position = iconPosition + new Vector3(0, -100, 0);
        icon.position += new Vector3(50, 0, 0);
        // Layout runs after the moves and must not put the elements back where they were first
        // anchored.
        host.Step();

        Assert.Equal(iconPosition + new Vector3(0, -100, 0), coin.position);
        // The world offset is turned back into canvas units: the coin is 872 - 100 - 672 = 100
        // pixels above the middle, which is 200 units at scale 0.5.
        Assert.Equal(new Vector2(0, 200), coin.anchoredPosition);
        Assert.Equal(new Vector2(100, 400), icon.anchoredPosition);
        Assert.Equal(iconPosition + new Vector3(50, 0, 0), icon.position);
    }

    [Fact]
    public void GridPlacesActiveChildrenRowByRowFromTheUpperLeft()
    {
        using var host = new HeadlessHost();
        var canvas = UiScene.ScreenCanvas(host, new Vector2(1248, 2688));
        var list = UiScene.Element(host, canvas.transform, "List", Vector2.Zero, new Vector2(400, 400));
        var grid = list.sceneObject.AddComponent<GridGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 20);
        grid.columns = 3;
        var cells = new List<RectTransform>();
        // Position and size are deliberately useless, so a correct result can only come from the
        // grid overwriting both.
        for (var i = 0; i < 5; i++) cells.Add(UiScene.Element(host, list, $"Cell{i}", new Vector2(999, 999), new Vector2(1, 1)));
        cells[1].sceneObject.SetActive(false);

        host.Step();

        // The list's upper-left corner is at screen (424, 1144); cells 0, 2, 3 fill the first row, 4 starts the second.
        Assert.Equal(new Rect(424, 1144, 100, 50), cells[0].screenRect);
        // An inactive child takes no slot, so cell 2 sits in the second column: 424 + 100 + 10 =
        // 534.
        Assert.Equal(new Rect(534, 1144, 100, 50), cells[2].screenRect);
        Assert.Equal(new Rect(644, 1144, 100, 50), cells[3].screenRect);
        Assert.Equal(new Rect(424, 1214, 100, 50), cells[4].screenRect);
    }
}
