/*
 * Checks how the kit picks, stores and switches the interface language, and how labels follow it.
 * Most tests write small tables into a KitTables content folder, set the stored language if
 * needed, call Load, and then step with NextLanguages. The stored code and the spoken one can
 * differ: the data manager keeps the choice, while the localisation manager falls back to English
 * if that choice has no table. The last test walks the shipped scene and compares every label with
 * every shipped table.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class LocalisationTests
{
    /// <summary>
    /// The gaps are deliberate: EMPTY is missing from the English table and blank in the French
    /// one, and one key carries colour markup to exercise rich text.
    /// </summary>
    private static readonly (string, string)[] EnglishAndFrench =
    [
        ("I18n/EN.json", """{"PLAY": "Play", "Buy a <color=#FFD23F>unit</color>!": "Buy a <color=#FFD23F>unit</color>!"}"""),
        ("I18n/FR.json", """{"PLAY": "Jouer", "Buy a <color=#FFD23F>unit</color>!": "Achète une <color=#FFD23F>unité</color> !", "EMPTY": ""}"""),
    ];

    /// <summary>
    /// The region and script do not matter: zh-Hant-TW and zh-CN both give ZH. Some languages share
    /// the code of another, as Catalan and Basque do with ES, or Ukrainian and Belarusian with RU.
    /// Hebrew and Indonesian use the older codes IW and IN, and an unlisted language such as
    /// Swahili, or an empty name, ends at EN.
    /// </summary>
    [Theory]
    [InlineData("ca-ES", "ES")]
    [InlineData("eu-ES", "ES")]
    [InlineData("es-MX", "ES")]
    [InlineData("uk-UA", "RU")]
    [InlineData("be-BY", "RU")]
    [InlineData("zh-Hant-TW", "ZH")]
    [InlineData("zh-CN", "ZH")]
    [InlineData("he-IL", "IW")]
    [InlineData("id-ID", "IN")]
    [InlineData("nb-NO", "NO")]
    [InlineData("hr-HR", "SH")]
    [InlineData("pt-BR", "PT")]
    [InlineData("de-AT", "DE")]
    [InlineData("en-GB", "EN")]
    [InlineData("sw-KE", "EN")]
    [InlineData("", "EN")]
    public void EachDeviceLanguageMapsToItsStoredCode(string culture, string code) =>
        Assert.Equal(code, DeviceLanguage.ToCode(DeviceLanguage.FromName(culture)));

    [Fact]
    public void TheDeviceLanguageIsStoredOnlyWhenNoLanguageWasChosen()
    {
        // Each half has its own kit with its own data folder, so the ES stored by the first is not
        // there for the second. The first must be disposed before the second loads, as both are
        // reached through the static hub.
        using (var kit = new KitTables(EnglishAndFrench))
        {
            kit.Load(device: SystemLanguage.Catalan);
            Assert.Equal("ES", KitTables.kitData.GetLanguage());
            // Stored even without a Spanish table; the interface then speaks English.
            Assert.Equal("EN", KitTables.i18n.GetLanguage());
            // The flag follows the spoken language, EN, and not the stored ES.
            Assert.Equal("flag-EN", KitTables.i18n.GetCurrentStrite()!.name);
        }
        using (var kit = new KitTables(EnglishAndFrench))
        {
            // The choice must be in the preferences before Load, because the device language is
            // read when the manager is created and would otherwise be stored as DE.
            kit.host.Engine.Preferences.SetString(FDDataManager.LANGUAGE + "1", "FR");
            kit.Load(device: SystemLanguage.German);
            Assert.Equal("FR", KitTables.kitData.GetLanguage());
        }
    }

    // Table order as the tables list them; the stored code need not have a table.
    [Theory]
    [InlineData("EN FR", "ES", "FR EN FR")]
    [InlineData("FR DE", "EN", "FR DE FR")]
    [InlineData("EN FR DE", "FR", "DE EN FR")]
    [InlineData("EN", "EN", "EN EN")]
    public void NextLanguageStepsThroughTheTablesAndWrapsRound(string tables, string stored, string expected)
    {
        // In the first case ES has no table and is spoken as EN, so the first step gives FR, then
        // EN, then FR. In the second neither the stored EN nor the fallback has a table, and
        // stepping begins at the first entry, FR.
        using var kit = new KitTables(("I18n/EN.json", "{}"));
        kit.host.Engine.Preferences.SetString(FDDataManager.LANGUAGE + "1", stored);
        kit.Load();
        var loaded = KitTables.i18n.i18NResourcesManager!.i18ns;
        // The loaded tables are replaced in place so that the case decides their order. Empty
        // tables are enough, since stepping uses only the codes.
        loaded.Clear();
        foreach (var code in tables.Split(' ')) loaded[code] = [];
        var changes = 0;
        KitTables.i18n.onChange += () => changes++;

        var seen = new List<string>();
        foreach (var _ in expected.Split(' '))
        {
            KitTables.i18n.NextLanguages();
            seen.Add(KitTables.kitData.GetLanguage());
        }

        Assert.Equal(expected, string.Join(' ', seen));
        // A step raises onChange even when it lands on the same language: with EN alone, two steps
        // give EN EN and two changes.
        Assert.Equal(seen.Count, changes);
    }

    [Fact]
    public void LabelsFollowTheLanguageAndALabelMadeLaterIsTranslatedAtCreation()
    {
        using var kit = new KitTables(EnglishAndFrench);
        kit.host.Engine.Preferences.SetString(FDDataManager.LANGUAGE + "1", "EN");
        var plain = KitTables.Label("PLAY");
        var rich = KitTables.Label("Buy a <color=#FFD23F>unit</color>!", rich: true);
        var untranslated = KitTables.Label("EMPTY");
        kit.Load(after: [plain, rich, untranslated]);
        Assert.Equal("Play", plain.GetComponent<Text>()!.text);
        // The translation component finds out by itself that its object holds a RichText; the test
        // never sets this flag.
        Assert.True(rich.GetComponent<I18nElement>()!.usingRichText);

        while (KitTables.i18n.GetLanguage() != "FR") KitTables.i18n.NextLanguages();
        Assert.Equal("Jouer", plain.GetComponent<Text>()!.text);
        Assert.Equal("Achète une <color=#FFD23F>unité</color> !", rich.GetComponent<RichText>()!.text);
        // A blank translation counts as none: the label keeps its key text and does not go empty.
        Assert.Equal("EMPTY", untranslated.GetComponent<Text>()!.text);

        // The template is switched off before copying, so the copy starts inactive. Activating it
        // must bring the French text by itself, as no language change happens in between.
        var template = KitTables.Label("PLAY");
        template.SetActive(false);
        var later = Component.Instantiate(template);
        later.SetActive(true);
        Assert.Equal("Jouer", later.GetComponent<Text>()!.text);

        // A destroyed label leaves the manager; the next change reaches the others only.
        Component.DestroyImmediate(plain);
        // With only EN and FR loaded, one step from FR wraps round to EN, hence the expected Play.
        KitTables.i18n.NextLanguages();
        Assert.Equal("Play", later.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ALabelObjectWithoutTextSaysSoAndIsLeftAlone()
    {
        using var kit = new KitTables(EnglishAndFrench);
        var bare = new SceneObject("Bare", isRectTransform: true);
        var element = bare.AddComponent<I18nElement>();
        kit.Load(after: [bare]);

        Assert.Single(kit.host.LogEntries, static e => e is { level: LogLevel.Error, message: "Text component not found for translation" });
        // The key stays an empty string, not null, when there is no text to take it from.
        Assert.Equal("", element.key);
        // There is nothing to assert here: the test passes if the change does not throw on the
        // element without a text.
        KitTables.i18n.NextLanguages();
    }

    // A broken French table is reported once; French players see the key texts and the game goes on.
    [Theory]
    [InlineData("""["PLAY", "Jouer"]""")]
    [InlineData("""{"PLAY": 3}""")]
    [InlineData("""{"PLAY": {"text": "Jouer"}}""")]
    [InlineData("""{"PLAY": "Jouer" """)]
    public void ATranslationTableThatIsNotAnObjectOfStringsIsReportedAndTheKeyTextShows(string french)
    {
        using var kit = new KitTables(("I18n/EN.json", """{"PLAY": "Play"}"""), ("I18n/FR.json", french));
        kit.host.Engine.Preferences.SetString(FDDataManager.LANGUAGE + "1", "FR");
        var label = KitTables.Label("PLAY");
        kit.Load(after: [label]);
        kit.host.RunFor(0.5f);

        var errors = kit.host.LogEntries.Where(static e => e.level >= LogLevel.Error).ToList();
        // The count is taken after half a second of frames and a label lookup, so neither may
        // report the broken table again.
        Assert.Single(errors);
        Assert.Contains("translation table FR", errors[0].message, StringComparison.Ordinal);
        Assert.Equal("PLAY", label.GetComponent<Text>()!.text);
        // The broken table does not push the player to English: FR remains the current language,
        // and only the words fall back to their keys.
        Assert.Equal("FR", KitTables.i18n.GetLanguage());
    }

    // Every worded label of the shipped scene is translated, and every shipped table has each of its keys.
    [Fact]
    public void EveryShippedLabelHasItsTextInEveryLanguage()
    {
        using var game = new ShippedGame();
        var tables = ShippedGame.hub.i18nManager!.i18NResourcesManager!.i18ns;
        Assert.Equal(["DE", "EN", "ES", "FR"], tables.Keys.Order());

        // This set collects the labels whose text is written by code. They may lack a translation
        // component, and membership goes by the component itself, not by its text.
        var byCode = new HashSet<Text> { ShippedGame.settings.tVersion };
        foreach (var root in game.host.Scene.RootObjects)
            foreach (var level in root.GetComponentsInChildren<LevelLabel>(includeInactive: true)) byCode.Add(level.label);
        foreach (var root in game.host.Scene.RootObjects)
            foreach (var burst in root.GetComponentsInChildren<LevelUpBurst>(includeInactive: true)) byCode.Add(burst.tLevel!);
        foreach (Transform partner in ShippedGame.gdpr.gridPrivacies.children) byCode.Add(partner.sceneObject.GetComponentInChildren<Text>(includeInactive: true)!);
        // The full-screen ads are the ad network's own creatives, not the game's texts.
        var adNetwork = ShippedGame.hub.GetComponentInChildren<LocalAdNetwork>(includeInactive: true)!.sceneObject;
        byCode.UnionWith(adNetwork.GetComponentsInChildren<Text>(includeInactive: true));

        var labels = new List<Text>();
        // Inactive objects are included throughout, because most screens are hidden when the game
        // starts and their labels would otherwise go unchecked.
        foreach (var root in game.host.Scene.RootObjects) labels.AddRange(root.GetComponentsInChildren<Text>(includeInactive: true));
        var keys = new List<string>();
        foreach (var label in labels)
        {
            var element = label.GetComponent<I18nElement>();
            if (element is null)
            {
                var shown = label is RichText rich ? rich.plainText : label.text;
                // A label without a translation component passes only if code writes it or it
                // shows a bare number.
                Assert.True(byCode.Contains(label) || IsNumber(shown), $"{label.sceneObject.name} shows \"{shown}\" without a translation");
                continue;
            }
            // A label on a screen not shown yet still holds its authored text, its key.
            keys.Add(element.key.Length > 0 ? element.key : label.text);
        }

        Assert.Contains("We value your privacy", keys);
        Assert.Contains("PLAY", keys);
        foreach (var (code, table) in tables)
        {
            // This asks only whether the key exists; a blank value would pass here.
            var missing = keys.Where(k => !table.ContainsKey(k)).ToList();
            Assert.True(missing.Count == 0, $"{code} lacks {string.Join(", ", missing)}");
        }
        // The game's name is the one text every language keeps.
        Assert.All(keys.Distinct(), k => Assert.True(k == "Fendrel" || tables["FR"][k] != k || tables["DE"][k] != k || tables["ES"][k] != k, $"\"{k}\" is never translated"));
    }

    /// <summary>
    /// Digits, slashes, commas and spaces count as a number, so "12/20" passes and "x2" does not.
    /// An empty text passes too, since All is true for an empty sequence.
    /// </summary>
    private static bool IsNumber(string shown) => shown.All(static c => char.IsDigit(c) || c is '/' or ',' or ' ');
}
