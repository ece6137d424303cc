/*
 * Checks resource loading against a small content folder written for each test: the map chosen for
 * a level, numbered series, whole folders, log lines and translations. Content writes the files, a
 * HeadlessHost is opened on that folder, and Load puts the data manager and both loaders into a
 * scene next to the hub. The map loader takes the level from the data manager and remembers its
 * last map in mapLast, so the tests set the level and clear mapLast before asking for a new
 * choice.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class ResourceLoaderTests
{
    // Five maps told apart by their income, a numbered series with a gap at 3, a translation table with its base.
    private static TempFolder Content()
    {
        var content = new TempFolder();
        // Map i earns 100 + i per hit, so a loaded map's index is its income minus 100.
        for (var i = 0; i < 5; i++)
            content.Write($"Maps/Map{i}.json", $$"""{ "name": "Map{{i}}", "components": [ { "type": "Map", "incomePerHit": {{100 + i}} } ] }""");
        foreach (var i in new[] { 0, 1, 2, 4 }) content.Write($"Series/Item{i}.txt", $"item {i}");
        content.Write("I18n/FR.json", """{ "play": "jouer", "title": "Fendrel FR" }""");
        // The key "play" is in both French tables with different values, which shows which table
        // wins; "retry" is in the base alone and "title" in the main one alone.
        content.Write("I18nBase/FR.json", """{ "play": "play", "retry": "rejouer" }""");
        content.Write("I18n/EN.json", """{ "play": "play" }""");
        return content;
    }

    /// <summary>
    /// The map settings and log categories are assigned before LoadScene, so they are in place when
    /// the components start.
    /// </summary>
    private static (ResourcesManager maps, I18nResourcesManager i18n, DataManager data) Load(HeadlessHost host, FDLogCategories logs = FDLogCategories.None)
    {
        var game = new SceneObject("Game");
        var data = game.AddComponent<DataManager>();
        var maps = game.AddComponent<ResourcesManager>();
        maps.numberMaps = 5;
        maps.ignoreFirstMapRandom = 2;
        var i18n = game.AddComponent<I18nResourcesManager>();
        host.Engine.LoadScene("Test", [KitScene.HubTree(KitScene.Config(c => c.activeLogs = logs)), game]);
        return (maps, i18n, data);
    }

    [Fact]
    public void EachLevelGetsItsMapUntilTheLastThenARandomOneFromTheAllowedRange()
    {
        using var content = Content();
        // The fixed seed makes the random draws below the same on each run of the test.
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Path, Seed = 3 });
        var (maps, _, data) = Load(host);

        for (var level = 1; level <= 5; level++)
        {
            data.SetInt(DataManager.LEVEL, level);
            // Without this the map of the previous level would be handed out again.
            maps.mapLast = null;
            // Levels count from 1 and maps from 0, so level 3 gives Map2 with an income of 102.
            Assert.Equal(100 + level - 1, maps.GetMap()!.incomePerHit);
        }

        var drawn = new HashSet<int>();
        for (var draw = 0; draw < 200; draw++)
        {
            // Gives levels 6, 7 and 8 in turn, which all lie past the last of the five maps.
            data.SetInt(DataManager.LEVEL, 6 + draw % 3);
            maps.mapLast = null;
            drawn.Add(maps.GetMap()!.incomePerHit - 100);
        }
        // With five maps and the first two left out of the draw, indices 2 to 4 remain. Over 200
        // draws each of the three turns up.
        Assert.Equal([2, 3, 4], drawn.Order());
    }

    [Fact]
    public void TheLastMapIsHandedOutAgainWhateverTheLevelUntilItIsCleared()
    {
        using var content = Content();
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Path });
        var (maps, _, data) = Load(host);

        var first = maps.GetMap();
        data.NextLevel();
        // The level is 2 by now, but the remembered map takes precedence over it.
        Assert.Same(first, maps.GetMap());

        maps.mapLast = null;
        Assert.Equal(101, maps.GetMap()!.incomePerHit);
        data.PrevLevel();
        maps.mapLast = null;
        // Back at level 1 the loader returns the very same object as before, not an equal second
        // copy.
        Assert.Same(first, maps.GetMap());
    }

    [Fact]
    public void SeriesStopAtTheFirstGapAndFoldersAreKeyedByAssetName()
    {
        using var content = Content();
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Path });
        var (maps, _, _) = Load(host);

        // Counting ends at the missing Item3, so Item4 is not reached although its file exists.
        Assert.Equal(["item 0", "item 1", "item 2"], maps.LoadIterator<TextAsset>("Series/Item").Select(static t => t.text));
        // The second argument is the number at which the series starts.
        Assert.Equal(["item 1", "item 2"], maps.LoadIterator<TextAsset>("Series/Item", 1).Select(static t => t.text));
        // Folder loading does not count numbers, so the gap does not matter and Item4 is found.
        // The keys are file names without extension, sorted here because a dictionary promises no
        // order.
        var folder = maps.LoadDictionary<TextAsset>("Series");
        Assert.Equal(["Item0", "Item1", "Item2", "Item4"], folder.Keys.Order());
        Assert.Equal("item 4", folder["Item4"].text);
    }

    /// <summary>
    /// The second row shows that the category is compared as a whole and not tested as a flag:
    /// resource loading combined with requests logs nothing.
    /// </summary>
    [Theory]
    [InlineData(FDLogCategories.PKResourceLoad, true)]
    [InlineData(FDLogCategories.PKResourceLoad | FDLogCategories.PKRequests, false)]
    [InlineData(FDLogCategories.None, false)]
    public void LoadersLogOnlyWhenResourceLoggingIsTheOneCategory(FDLogCategories logs, bool logged)
    {
        using var content = Content();
        // Outside a developer build the hub turns the log categories off, and the first row could
        // not log.
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Path, DeveloperBuild = true });
        var (maps, _, _) = Load(host, logs);

        maps.LoadIterator<TextAsset>("Series/Item");
        // A missing file still yields an object, so the caller gets a config and not null.
        var record = maps.LoadJson<FDConfig>("Missing/Config");

        Assert.NotNull(record);
        var lines = host.LogEntries.Where(static e => e.message.StartsWith("[PlayKit - Ressource Loader] ", StringComparison.Ordinal)).Select(static e => e.message).ToList();
        // The first expected line comes from the translation loader while the scene loads: the
        // I18n folder holds two files, FR and EN. The other two come from the calls above, and the
        // series counts 3 because it stops at the gap.
        if (logged)
            Assert.Equal(["[PlayKit - Ressource Loader] [I18n] : 2 TextAsset load !", "[PlayKit - Ressource Loader] [Series/Item] : 3 TextAsset load !", "[PlayKit - Ressource Loader] [JSON]: Missing/Config not found !"], lines);
        else
            Assert.Empty(lines);
    }

    [Fact]
    public void TranslationsFallBackToTheBaseTableThenToTheKey()
    {
        using var content = Content();
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.Path });
        var (_, i18n, _) = Load(host);

        Assert.Equal("jouer", i18n.GetString("play", "FR"));
        Assert.Equal("rejouer", i18n.GetString("retry", "FR"));
        Assert.Equal("missing", i18n.GetString("missing", "FR"));
        // There is no German table, so this "play" is the key itself and not a translation.
        Assert.Equal("play", i18n.GetString("play", "DE"));
        Assert.Null(i18n.GetStrings("DE"));
        // The base entries are merged into the table: play, title and retry make 3.
        Assert.Equal(3, i18n.GetStrings("FR")!.Count);
        Assert.NotNull(i18n.GetSprite("EN"));
        Assert.Null(i18n.GetSprite("DE"));
    }
}
