using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// A landscape window shows the interface column about as large as a portrait window of the game's shape does,
/// centred, with every canvas (the game's, the kit's panels, the ads) fitted alike.
/// </summary>
[Collection("Engine")]
public sealed class LandscapeColumnTests
{
    private static readonly string[] Widgets =
        [ScreenLayout.Shop + "AddWarrior", ScreenLayout.InGame + "GoldDisplay", ScreenLayout.InGame + "BackButton"];

    private static Dictionary<string, Rect> InGame(Vector2 window, out Vector2 screen, out List<Vector2> references)
    {
        var data = Directory.CreateTempSubdirectory("fendrel-landscape-");
        try
        {
            using var layout = new ScreenLayout(data.FullName, window);
            layout.Play(warriors: 1);
            // Long enough for the banner, and so the ads' own canvas, to show.
            layout.Host.RunFor(3f);
            var events = layout.Host.Engine.EventSystem;
            screen = events.screenSize;
            references = events.canvases.Select(c => c.sceneObject.GetComponent<CanvasScaler>())
                .Where(s => s is not null).Select(s => s!.referenceResolution).ToList();
            return Widgets.ToDictionary(w => w, layout.RectOf);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void ALandscapeWindowShowsTheColumnNearlyAsLargeAsPortraitAndCentred()
    {
        var portrait = InGame(new Vector2(578, 1244), out _, out _);
        var landscape = InGame(new Vector2(1280, 720), out var screen, out var references);

        foreach (var widget in Widgets)
            Assert.True(landscape[widget].height >= 0.8f * portrait[widget].height,
                $"{widget}: {landscape[widget].height:0} px high in landscape against {portrait[widget].height:0} in portrait");
        var shop = landscape[ScreenLayout.Shop + "AddWarrior"];
        var gold = landscape[ScreenLayout.InGame + "GoldDisplay"];
        Assert.Equal(screen.X / 2f, gold.x + gold.width / 2f, 1f);
        Assert.InRange(shop.x, screen.X / 4f, screen.X / 2f);

        Assert.True(references.Count >= 5, $"only {references.Count} scaled canvases");
        Assert.All(references, r => Assert.Equal(references[0], r));
    }
}
