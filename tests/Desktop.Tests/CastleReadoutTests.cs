using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// The gauges over the two castles, which say how many soldiers each side is missing, are seen whole at every
/// window shape: inside the window and under no panel, bar or button of the interface, with the in-game screen at
/// its fullest (every counter, both merge buttons, the boss button and the chest up).
/// </summary>
[Collection("Engine")]
public sealed class CastleReadoutTests
{
    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        // 700x1244 lies between the game's portrait shape and the interface column's.
        foreach (var (w, h) in new[] { (578, 1244), (390, 844), (700, 1244), (1280, 720) })
            foreach (var level in new[] { 1, 108 })
                data.Add(w, h, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BothCastleReadoutsShowWholeAndClearOfTheInterface(int width, int height, int level)
    {
        var data = Directory.CreateTempSubdirectory("fendrel-castles-");
        try
        {
            using var layout = new ScreenLayout(data.FullName, new Vector2(width, height),
                () => FDBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level));
            layout.Play(warriors: 1);
            var host = layout.Host;
            layout.StockTheField();
            // Long enough for the banner to show.
            host.RunFor(3f);
            var events = host.Engine.EventSystem;
            events.UpdateLayout();
            var screen = new Rect(0, 0, events.screenSize.X, events.screenSize.Y);

            var castles = FDBehaviour.GAME!.map!.sceneObject.GetComponentsInChildren<CastleRespawner>();
            Assert.Equal(2, castles.Count);
            var faults = new List<string>();
            foreach (var castle in castles)
            {
                var readout = Bounds(castle.slider.transform);
                Assert.True(readout.width > 0f && readout.height > 0f, $"{castle.name}'s gauge is not seen at all");
                if (readout.xMin < screen.xMin || readout.yMin < screen.yMin || readout.xMax > screen.xMax || readout.yMax > screen.yMax)
                    faults.Add($"{castle.name}'s gauge at {Show(readout)} reaches out of the {width}x{height} window");
                foreach (var canvas in events.canvases)
                {
                    if (canvas.renderMode != RenderMode.ScreenSpace) continue;
                    foreach (var graphic in canvas.graphics)
                    {
                        if (!graphic.isActiveAndEnabled || graphic.drawColor.a <= 0f || graphic.rectTransform is not { } rt || IsHint(graphic)) continue;
                        if (Overlap(readout, rt.screenRect))
                            faults.Add($"{castle.name}'s gauge at {Show(readout)} lies under {Path(graphic)} at {Show(rt.screenRect)}");
                    }
                }
            }
            Assert.True(faults.Count == 0, $"{width}x{height} level {level}:\n" + string.Join("\n", faults));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheCastleReadoutsReadAsLargeBesideTheInterfaceInLandscapeAsInPortrait()
    {
        var portrait = ReadoutHeightsInInterfaceUnits(578, 1244);
        var landscape = ReadoutHeightsInInterfaceUnits(1280, 720);
        foreach (var (castle, tall) in portrait)
            Assert.True(landscape[castle] >= 0.9f * tall,
                $"{castle}'s gauge is {landscape[castle]:0} interface units tall in landscape against {tall:0} in portrait");
    }

    // Each castle's gauge height on screen over the interface's scale: how large it reads beside the buttons and bars.
    private static Dictionary<string, float> ReadoutHeightsInInterfaceUnits(int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("fendrel-castles-");
        try
        {
            using var layout = new ScreenLayout(data.FullName, new Vector2(width, height));
            layout.Play(warriors: 1);
            layout.Host.RunFor(1f);
            layout.Host.Engine.EventSystem.UpdateLayout();
            var scale = layout.Host.Require("UI").GetComponent<Canvas>()!.scaleFactor;
            var heights = new Dictionary<string, float>();
            foreach (var castle in FDBehaviour.GAME!.map!.sceneObject.GetComponentsInChildren<CastleRespawner>())
                heights[castle.name] = Bounds(castle.slider.transform).height / scale;
            return heights;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // The first minute's hints point at the field and the shop on purpose, and go once followed.
    private static bool IsHint(Graphic graphic) =>
        graphic.sceneObject.GetComponentInParent<Tutorial>() is not null || graphic.sceneObject.GetComponentInParent<TutorialSpeedUp>() is not null;

    // The gauge with everything it holds (its icon stands out of the bar).
    private static Rect Bounds(Transform gauge)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var rect in gauge.sceneObject.GetComponentsInChildren<Graphic>())
        {
            if (rect.rectTransform is not { } rt || rt.screenRect.width <= 0f) continue;
            min = Vector2.Min(min, rt.screenRect.min);
            max = Vector2.Max(max, rt.screenRect.max);
        }
        return min.X <= max.X ? Rect.MinMax(min, max) : default;
    }

    private static string Show(Rect r) => $"{r.width:0}x{r.height:0} at ({r.x:0}, {r.y:0})";

    private static bool Overlap(Rect a, Rect b) =>
        b.width > 0f && b.height > 0f && a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var o = c.sceneObject; o is not null; o = o.parent) names.Add(o.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
