using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// Every dim laid over the game behind a panel or an ad (the chest, the settings, the consent dialog, the rating
/// and no-connection notices, the win and lose panels, the full-screen ads) covers the whole window in every shape,
/// not only the interface's portrait column.
/// </summary>
[Collection("Engine")]
public sealed class FullScreenDimTests
{
    private static readonly string[] DimNames = ["Dim", "Cover", "Fullscreen"];

    private static readonly string[] MustHave =
    [
        "UI/InGame/GoldChest/Panel/Dim", "FDManager/SettingManager/Dim", "FDManager/GdprManager/GdprCanvas/Dim",
        "UI/Win/Dim", "FDManager/AdsManager/AdsCanvas/Cover", "FDManager/AdsManager/AdNetwork/AdCanvas/Fullscreen",
    ];

    [Theory]
    [InlineData(578, 1244)]
    [InlineData(390, 844)]
    [InlineData(1280, 720)]
    public void EveryDimCoversTheWholeWindow(int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("fendrel-dims-");
        try
        {
            using var layout = new ScreenLayout(data.FullName, new Vector2(width, height));
            layout.Play(warriors: 1);
            var host = layout.Host;
            // The ad network builds its overlay when it first shows something.
            host.RunFor(3f);
            var dims = new List<SceneObject>();
            foreach (var root in host.Scene.RootObjects) Collect(root, dims);
            var found = dims.Select(Path).ToList();
            Assert.All(MustHave, path => Assert.Contains(path, found));

            // Each dim as its panel shows it: its object and those above it active and at their full size.
            foreach (var dim in dims)
                for (var o = dim; o is not null; o = o.parent)
                {
                    o.SetActive(true);
                    if (o.transform.localScale.X == 0f) o.transform.localScale = Vector3.One;
                }
            var events = host.Engine.EventSystem;
            events.UpdateLayout();
            var faults = new List<string>();
            foreach (var dim in dims)
            {
                var r = ((RectTransform)dim.transform).screenRect;
                if (r.xMin > 0.5f || r.yMin > 0.5f || r.xMax < width - 0.5f || r.yMax < height - 0.5f)
                    faults.Add($"{Path(dim)} covers {r.width:0}x{r.height:0} at ({r.x:0}, {r.y:0}), not the {width}x{height} window");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> dims)
    {
        if (DimNames.Contains(obj.name) && obj.transform is RectTransform && obj.GetComponent<Image>() is not null) dims.Add(obj);
        foreach (var child in obj.transform.children) Collect(child.sceneObject, dims);
    }

    private static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o is not null; o = o.parent) names.Add(o.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
