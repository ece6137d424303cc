using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// Damaged preferences, configuration, translation tables and templates: the game names the file in one clear
/// line, goes on with a defined outcome (defaults, or without the broken asset) and holds little memory for it.
/// </summary>
[Collection("Engine")]
public sealed class HostileFileTests
{
    private const double MemoryBoundMb = 60;

    public static TheoryData<Damage> Damages => [.. Enum.GetValues<Damage>()];

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedPreferencesStartTheGameFromDefaults(Damage damage)
    {
        var data = Directory.CreateTempSubdirectory("fendrel-prefs-").FullName;
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, """{"LEVEL1": {"int": 4}, "CURRENCY_GOLD1": {"int": 900}, "FD_PLAYER_LAUNCH_COUNT": {"int": 3}}""");
        DamagedFile.Write(prefs, damage, """{"LEVEL1": {"int": "four"}, "CURRENCY_GOLD1": [900], "FD_PLAYER_LAUNCH_COUNT": {"float": 3.5}}""");

        var (game, allocatedMb) = Start(null, data);
        using (game)
        {
            var complaints = game.complaints;
            Assert.NotEmpty(complaints);
            Assert.All(complaints, e => Assert.Contains(prefs, e.message));
            Assert.DoesNotContain(complaints, e => e.level == LogLevel.Error);
            // Nothing readable was left: a first run, with its gold, at level 1.
            Assert.Equal(1, Game.DATAMANAGER!.GetLevel());
            Assert.Equal(50, CurrencyManager.Instance!.GetCurrency(CurrencyManager.CurrencyType.Gold));
            Assert.Equal(Game.States.Playing, PlayingGame.game.state);
            Assert.True(allocatedMb < MemoryBoundMb, $"{allocatedMb:F0} MB allocated");
        }
    }

    public static TheoryData<string, Damage> ContentCases()
    {
        var cases = new TheoryData<string, Damage>();
        foreach (var file in new[] { "FDConfigData.json", "Units/Mage.json" })
            foreach (var damage in Enum.GetValues<Damage>())
                cases.Add(file, damage);
        return cases;
    }

    [Theory]
    [MemberData(nameof(ContentCases))]
    public void DamagedContentIsAnErrorNamingTheFileAndPlayGoesOn(string file, Damage damage)
    {
        using var content = new ContentCopy();
        var wrongShape = file == "FDConfigData.json"
            ? """{"InterstitialInterval": "soon", "ABSamples": 5}"""
            : """{"name": 5, "components": "none"}""";
        DamagedFile.Write(Path.Combine(content.root, file), damage, wrongShape);

        var (game, allocatedMb) = Start(content.root, null);
        using (game)
        {
            // The file's own error comes first; what refers to a broken template says so in its turn.
            var complaints = game.complaints;
            var line = complaints.First();
            Assert.Equal(LogLevel.Error, line.level);
            Assert.Contains(file, line.message);
            // Running on the defaults is said once, and what the defaults leave out is said under the same tag.
            if (file == "FDConfigData.json")
            {
                Assert.Contains("is missing or unreadable; the kit runs on its defaults", complaints[1].message);
                Assert.All(complaints.Skip(1), static e => Assert.StartsWith("[PlayKit][CONFIG]", e.message));
            }
            Assert.Equal(Game.States.Playing, PlayingGame.game.state);
            Assert.True(allocatedMb < MemoryBoundMb, $"{allocatedMb:F0} MB allocated");
            if (file == "FDConfigData.json") Assert.Equal(new FDConfig().ABSamples, FDManager.instance!.fdConfig.ABSamples);
            else Assert.Null(Resources.Load<MageUnit>("Units/Mage"));
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedTranslationTableIsEmptyAndTheOthersStillTranslate(Damage damage)
    {
        using var content = new ContentCopy();
        content.Write("I18n/en.json", """{"hello": "Hello"}""");
        content.Write("I18n/fr.json", """{"hello": "Bonjour"}""");
        content.Write("I18nBase/fr.json", """{"bye": "Salut"}""");
        content.Write("Scenes/Tables.json", """{"name": "Tables", "objects": [{"name": "I18n", "components": [{"type": "I18nResourcesManager"}]}]}""");
        DamagedFile.Write(Path.Combine(content.root, "I18n/fr.json"), damage, """{"hello": 5, "bye": {"text": "Au revoir"}}""");

        var before = GC.GetTotalAllocatedBytes(precise: true);
        ContentTypes.Register(typeof(Game).Assembly);
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content.root });
        var scene = Resources.LoadScene("Scenes/Tables")!;
        host.Engine.LoadScene(scene.name, scene.roots);
        host.Step();
        var allocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - before) / (1024.0 * 1024.0);

        var tables = host.Engine.Scene.FindFirst<I18nResourcesManager>()!;
        var line = Assert.Single(host.LogEntries, e => e.level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains("fr.json", line.message);
        Assert.Equal("Hello", tables.GetString("hello", "en"));
        Assert.Equal("hello", tables.GetString("hello", "fr"));
        // A table too large to read is left out like a missing one; a readable but broken one is empty and its
        // base table still fills it.
        Assert.Equal(damage == Damage.Huge ? "bye" : "Salut", tables.GetString("bye", "fr"));
        Assert.True(allocatedMb < MemoryBoundMb, $"{allocatedMb:F0} MB allocated");
    }

    private static (PlayingGame game, double allocatedMb) Start(string? content, string? data)
    {
        _ = PlayingGame.CleanStartComplaints;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var game = new PlayingGame(content: content, data: data);
        game.host.RunFor(2f);
        return (game, (GC.GetTotalAllocatedBytes(precise: true) - before) / (1024.0 * 1024.0));
    }
}
