/*
 * Exercises the static Resources API against small content folders built per test. A test lists
 * files as path and text pairs, loads by path without the extension, then checks both the returned
 * objects and the errors the ContentFolder collected. The outcomes kept apart here are a file that
 * loads, a file that is absent (null, logged as information), a path that is refused (null, with a
 * warning) and a file that is there but cannot be read (null or left out, with one content error
 * naming it). KitConfig and Notice are the shapes that the JSON record test fills.
 */
using static Fendrel.Engine.Tests.ContentFixtures;

namespace Fendrel.Engine.Tests;

/// <summary>
/// Resources is static, so these tests share it with the other engine tests; xUnit runs the tests
/// of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class ResourceStoreTests
{
    /// <summary>
    /// Field names must match the JSON keys letter for letter, as the WrongCase file shows, so
    /// renaming a field here breaks the test's JSON.
    /// </summary>
    public sealed class KitConfig
    {
        public string gameFdId = "";
        public bool Vibration;
        /// <summary>
        /// The test's JSON leaves this key out and still expects 20, which proves that an absent
        /// key keeps the initializer's value.
        /// </summary>
        public float InterstitialInterval = 20;
        public string[] ABSamples = [];
        public Kind activeKind;
        public Notice[] NotificationsAuto = [];
    }

    public sealed class Notice
    {
        public string key = "";
        public int minutes;
    }

    /// <summary>
    /// The first row sits exactly on the limit and must load; the second is far past it and must
    /// end in an error instead of exhausting the stack.
    /// </summary>
    [Theory]
    [InlineData(ResourceStore.MaxTemplateDepth, true)]
    [InlineData(8000, false)]
    public void ChainsOfTemplatesNamingOneAnotherAreBounded(int length, bool loads)
    {
        var files = new (string path, string text)[length];
        for (var i = 0; i < length; i++)
        {
            // The last file names no successor, which ends the chain: for length 3, T0 names T1,
            // T1 names T2 and T2 names nothing.
            var next = i + 1 < length ? $", \"spawnTemplate\": \"prefab:Chain/T{i + 1}\"" : "";
            files[i] = ($"Chain/T{i}.json", $$"""{"name": "T{{i}}", "components": [{"type": "Unit"{{next}}}]}""");
        }
        using var content = new ContentFolder(files);

        var first = Resources.Load<Unit>("Chain/T0");
        Assert.Equal(loads, first is not null);
        if (loads)
        {
            Assert.Empty(content.Errors);
            return;
        }
        // A single error is expected although many templates lead to the failing one: the failure
        // is not reported again for the templates above it.
        var error = Assert.Single(content.Errors);
        // Numbering starts at 0, so this is the last template within the limit, the one whose
        // reference would go one too deep.
        Assert.Contains($"Chain/T{ResourceStore.MaxTemplateDepth - 1}.json", error.message);
        Assert.Contains("chain of more than", error.message);
    }

    [Fact]
    public void LoadAllReturnsTheFoldersAssetsSortedByPath()
    {
        // Listed out of order on purpose, with a subfolder, a file of no asset type and a
        // neighbouring folder that must stay out.
        using var content = new ContentFolder(
            ("Maps/Map1.json", """{"name": "Map1", "components": [{"type": "Unit"}]}"""),
            ("Maps/Map0.json", """{"name": "Map0", "components": [{"type": "Unit"}]}"""),
            ("Maps/Deep/Map9.json", """{"name": "Map9", "components": [{"type": "Part"}]}"""),
            ("Maps/notes.md", "not an asset"),
            ("Other/Map5.json", """{"name": "Map5"}"""));

        // Order follows the path and not the name: Maps/Deep/Map9 comes before Maps/Map0 because
        // "D" sorts before "M".
        Assert.Equal(["Map9", "Map0", "Map1"], Resources.LoadAll<SceneObject>("Maps").Select(m => m.name));
        // Map9 carries a Part and no Unit, so asking for Unit drops it without an error.
        Assert.Equal(["Map0", "Map1"], Resources.LoadAll<Unit>("Maps").Select(u => u.name));
        // Index 1 is Map0 in path order. The same instance from both calls shows that they share
        // one loaded asset.
        Assert.Same(Resources.Load<SceneObject>("Maps/Map0"), Resources.LoadAll<SceneObject>("Maps")[1]);
        Assert.Empty(Resources.LoadAll<SceneObject>("Nowhere"));
        Assert.Empty(content.Errors);
    }

    [Fact]
    public void TextAssetsAndJsonRecordsReadTheirFiles()
    {
        using var content = new ContentFolder(
            ("I18n/EN.json", """{"PLAY": "Play"}"""),
            ("I18n/FR.txt", "Jouer"),
            ("FDConfigData.json", """
                {"gameFdId": "fendrel-01", "Vibration": true, "ABSamples": ["fast", "slow"], "activeKind": "Mage",
                 "NotificationsAuto": [{"key": "back", "minutes": 90}]}
                """),
            ("WrongCase.json", """{"gamefdid": "x"}"""),
            ("Broken.json", """{"gameFdId": 12}"""));

        var texts = Resources.LoadAll<TextAsset>("I18n");
        // The name is the file name without its extension, and JSON asked for as text comes back
        // unparsed.
        Assert.Equal([("EN", """{"PLAY": "Play"}"""), ("FR", "Jouer")], texts.Select(t => (t.name, t.text)));

        var config = Resources.LoadJson<KitConfig>("FDConfigData")!;
        Assert.Equal(("fendrel-01", true, 20f, Kind.Mage), (config.gameFdId, config.Vibration, config.InterstitialInterval, config.activeKind));
        Assert.Equal(["fast", "slow"], config.ABSamples);
        Assert.Equal(("back", 90), (config.NotificationsAuto[0].key, config.NotificationsAuto[0].minutes));
        Assert.Empty(content.Errors);

        // A key that differs only in case is an error rather than being ignored, and so is a
        // number given for a string field.
        Assert.Null(Resources.LoadJson<KitConfig>("WrongCase"));
        Assert.Null(Resources.LoadJson<KitConfig>("Broken"));
        // No errors existed before these two loads, so the entries stand in the order of the
        // calls.
        Assert.Equal(2, content.Errors.Length);
        Assert.Contains("WrongCase.json", content.Errors[0].message);
        Assert.Contains("Broken.json", content.Errors[1].message);
    }

    [Fact]
    public void MissingAssetsAreNoneWithoutAnError()
    {
        using var content = new ContentFolder();

        Assert.Null(Resources.Load<SceneObject>("Maps/Map3"));
        Assert.Null(Resources.Load<TextAsset>("I18nBase/FR"));
        Assert.Null(Resources.LoadJson<KitConfig>("FDConfigData"));
        Assert.Null(Resources.LoadScene("Scenes/Game"));
        Assert.Empty(content.Errors);
        Assert.Contains(content.Host.LogEntries, e => e.level == LogLevel.Info && e.message.Contains("'Maps/Map3'"));

        // One path climbs out of the content root and the other is absolute. Both are refused with
        // a warning, which keeps them apart from a merely missing asset.
        Assert.Null(Resources.Load<TextAsset>("../secrets"));
        Assert.Null(Resources.Load<TextAsset>("/etc/passwd"));
        Assert.Equal(2, content.Host.LogEntries.Count(e => e.level == LogLevel.Warning && e.message.Contains("not a resource path")));
    }

    [Fact]
    public void RegisteredLoadersPlugInAndTheirFailuresNameTheFile()
    {
        using var content = new ContentFolder();
        // This write comes first because it also creates the folder that the next two need.
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(content.Root, "Sounds/Effects")).FullName, "Hit.wav"), [1, 2, 3, 4]);
        File.WriteAllBytes(Path.Combine(content.Root, "Sounds/Effects/Coin.wav"), [1, 2]);
        File.WriteAllBytes(Path.Combine(content.Root, "Sounds/Effects/Bad.wav"), []);
        // The clip's length is the byte count of its file, so the assertions can tell the files
        // apart: Coin is 2 and Hit is 4. An empty file makes the loader throw.
        Resources.RegisterLoader<Clip>([".wav"], file =>
        {
            var bytes = File.ReadAllBytes(file);
            return bytes.Length == 0 ? throw new InvalidDataException("no RIFF header") : new Clip(bytes.Length);
        });

        var clips = Resources.LoadAll<Clip>("Sounds/Effects");
        // Bad.wav is left out and does not stop the rest; Coin precedes Hit by path.
        Assert.Equal([2, 4], clips.Select(c => c.length));
        Assert.Same(clips[1], Resources.Load<Clip>("Sounds/Effects/Hit"));
        var error = Assert.Single(content.Errors).message;
        Assert.Contains("Sounds/Effects/Bad.wav", error);
        Assert.Contains("no RIFF header", error);
    }

    [Fact]
    public void ASceneLoadsItsRootsWithReferencesAcrossThem()
    {
        // Reference paths in a scene begin with a root's name. Game points to Level/Floor, which
        // is written after it, so references can only be resolved once all the roots exist.
        using var content = new ContentFolder(
            ("Units/Mage.json", """{"name": "Mage", "components": [{"type": "Unit"}]}"""),
            ("Scenes/Game.json", """
                { "name": "Game",
                  "materials": { "ground": { "color": "#00FF00" } },
                  "objects": [
                    { "name": "Game", "components": [{ "type": "Unit", "skin": "@Level/Floor", "spawnTemplate": "prefab:Units/Mage", "material": "$ground" }] },
                    { "name": "Level", "children": [{ "name": "Floor", "components": [{ "type": "Part", "owner": "@Game:Unit", "material": "$ground" }] }] } ] }
                """));

        var scene = Resources.LoadScene("Scenes/Game")!;
        Assert.Equal("Game", scene.name);
        // Loading the file only builds the roots; the engine call puts them into the scene and
        // awakens them, which the count of 1 below relies on.
        content.Host.Engine.LoadScene(scene.name, scene.roots);

        var unit = content.Host.Require("Game").GetComponent<Unit>()!;
        var floor = content.Host.Require("Level/Floor");
        Assert.Same(floor, unit.skin);
        Assert.Same(unit, floor.GetComponent<Part>()!.owner);
        Assert.Same(unit.material, floor.GetComponent<Part>()!.material);
        Assert.Same(Resources.Load<SceneObject>("Units/Mage"), unit.spawnTemplate);
        Assert.Equal(1, unit.awakened);

        // Every load gives fresh objects.
        Assert.NotSame(scene.roots[0], Resources.LoadScene("Scenes/Game")!.roots[0]);
    }
}
