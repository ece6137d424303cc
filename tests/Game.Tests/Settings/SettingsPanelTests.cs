/*
 * Checks the settings panel: which buttons it shows, what its version line says, and what each
 * button does. Tests of layout and wording use a small KitTables hub with a bare panel, so that
 * the config and the number of languages can be varied. Tests of behaviour run the shipped game,
 * open the panel with OpenSettings and press its real buttons. They then compare the stored
 * setting with its visible or audible effect.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class SettingsPanelTests
{
    private const string Buttons = ShippedGame.Panel + "/Buttons/";

    // Each gap is the game time between two taps on the version line; only quick pairs open the network's debugging
    // screen, which the player closes before tapping on.
    [Theory]
    [InlineData(new[] { 0.2f }, 1)]
    [InlineData(new[] { 0.4f }, 0)]
    [InlineData(new[] { 0.2f, 0.2f }, 2)]
    [InlineData(new[] { 0.4f, 0.2f }, 1)]
    public void QuickTapsOnTheVersionLineOpenTheMediationDebuggingScreen(float[] gaps, int openings)
    {
        using var game = new ShippedGame();
        game.OpenSettings();
        game.host.RunFor(2f);
        var ads = FDManager.instance!.adsManager!;
        var screen = ads.GetComponentInChildren<LocalAdNetwork>()!.overlay;
        var opened = 0;

        // Taps the version line once and, if the debugging screen opened, counts it, checks its
        // report and closes it again. Closing matters, because the next tap could otherwise find
        // the screen still up and count it twice.
        void TapVersion()
        {
            game.Press(ShippedGame.Panel + "/Version");
            if (!screen.debuggerShown) return;
            opened++;
            Assert.Contains("SDK: initialized", screen.debuggerReport);
            Assert.Contains("INTER: " + ads.GetInterstitialKey(), screen.debuggerReport);
            game.Press("FDManager/AdsManager/AdNetwork/AdCanvas/Debugger/Close");
        }

        TapVersion();
        // A tap can end one pair and begin the next: gaps of 0.2 and 0.2 are three taps and two
        // openings. With 0.4 and 0.2 the first pair is too slow and only the second opens the
        // screen.
        foreach (var gap in gaps)
        {
            // Two default steps are taken off the wait to leave room for the time the presses
            // themselves take.
            game.host.RunFor(gap - 2 * HeadlessHost.DefaultStep);
            TapVersion();
        }

        Assert.Equal(openings, opened);
        Assert.False(screen.debuggerShown);
    }

    /// <summary>
    /// The columns are effects, music, vibration, number of languages, and whether the group shows.
    /// A single language offers nothing to switch to, so it adds no button; a second one is enough
    /// to show the group.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1, false)]
    [InlineData(false, false, false, 2, true)]
    [InlineData(true, false, false, 1, true)]
    [InlineData(false, false, true, 1, true)]
    public void TheButtonGroupShowsOnlyWhenItHoldsAButton(bool effects, bool music, bool vibration, int languages, bool shown)
    {
        string[] codes = ["EN", "FR"];
        // One table file is written for each language counted: 1 gives EN alone, 2 gives EN and
        // FR.
        using var kit = new KitTables([.. codes.Take(languages).Select(static c => ("I18n/" + c + ".json", """{"PLAY": "Play"}"""))]);
        kit.Load(KitScene.Config(c => (c.SoundEffect, c.SoundMusic, c.Vibration) = (effects, music, vibration)), settingsPanel: KitTables.SettingsPanel());

        var settings = KitTables.hub.settingManager!;
        settings.Show();
        kit.host.Step();

        Assert.Equal(shown, settings.panelBts.activeSelf);
        // activeSelf reads each button's own state. In the first row the group is hidden, so
        // activeInHierarchy would be false for its buttons whatever their own setting.
        Assert.Equal((effects, music, vibration, languages > 1),
            (settings.bSoundEffect.sceneObject.activeSelf, settings.bSoundMusic.sceneObject.activeSelf,
             settings.bVibration.sceneObject.activeSelf, settings.bLang.sceneObject.activeSelf));
    }

    /// <summary>
    /// The 1.2 comes from the application settings in KitTables. With an empty sample, the brackets
    /// and the space before them go as well.
    /// </summary>
    [Theory]
    [InlineData("1-control", "v1.2  sdk1.30.0 (1-control)")]
    [InlineData("", "v1.2  sdk1.30.0")]
    public void TheVersionLineNamesTheAppTheKitAndTheSample(string sample, string line)
    {
        using var kit = new KitTables(("I18n/EN.json", "{}"));
        // The sample is stored before Load, and the hub keeps it even though the config offers
        // only "fast".
        kit.host.Engine.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, sample);
        kit.Load(KitScene.Config(static c => c.ABSamples = ["fast"]), settingsPanel: KitTables.SettingsPanel());

        KitTables.hub.settingManager!.Show();

        // No frame is run after Show, so Show itself must have written the line.
        Assert.Equal(line, KitTables.hub.settingManager!.tVersion.text);
    }

    [Fact]
    public void SwitchesStoreTheSettingTintTheButtonAndActAtOnce()
    {
        using var game = new ShippedGame();
        game.OpenSettings();
        var music = ShippedGame.hub.soundManager!;
        // A track must already be playing, or switching the music off would have nothing to stop.
        music.PlayMusic("meadow");
        var player = game.host.Require("FDManager/SoundManager/AudioSourceMusics").GetComponent<AudioSource>()!;
        var haptics = (LocalHaptics)ShippedGame.hub.vibrationManager!.haptics;
        // The tint is on the button's target graphic, which is looked up afresh at each check.
        Image Face(string name) => (Image)game.host.Require(Buttons + name).GetComponent<Button>()!.targetGraphic!;
        Assert.True(player.isPlaying);
        Assert.Equal(SettingManager.COLOR_ON, Face("Music").color);

        game.Press(Buttons + "Music");
        Assert.False(ShippedGame.kitData.GetSoundMusic());
        Assert.False(player.isPlaying);
        Assert.Equal(SettingManager.COLOR_OFF, Face("Music").color);
        game.Press(Buttons + "Music");
        // The track resumes from the switch alone, with no second call to PlayMusic.
        Assert.True(player.isPlaying);
        Assert.Equal(SettingManager.COLOR_ON, Face("Music").color);

        game.Press(Buttons + "SoundEffect");
        Assert.False(ShippedGame.kitData.GetSoundEffect());
        Assert.Equal(SettingManager.COLOR_OFF, Face("SoundEffect").color);

        // Turning vibration off plays nothing; turning it back on plays one light sample.
        game.Press(Buttons + "Vibration");
        Assert.Empty(haptics.played);
        game.Press(Buttons + "Vibration");
        // The list was empty after switching off, so this one light sample comes from switching
        // on.
        Assert.Equal([HapticPreset.LightImpact], haptics.played.Select(static p => p.preset));
        Assert.True(ShippedGame.kitData.GetVibration());
    }

    [Fact]
    public void TheLanguageButtonCyclesTheLanguagesWithItsFlagAndEveryLabel()
    {
        using var game = new ShippedGame(() => Prefs.SetString(FDDataManager.LANGUAGE + "1", "EN"));
        game.OpenSettings();
        game.host.Step();
        var flag = (Image)game.host.Require(Buttons + "Language").GetComponent<Button>()!.targetGraphic!;
        var codes = ShippedGame.hub.i18nManager!.i18NResourcesManager!.i18ns.Keys.ToList();
        Assert.Equal(["DE", "EN", "ES", "FR"], codes.Order());
        Assert.Equal("flag-EN", flag.sprite!.name);

        var seen = new List<(string language, string flag, string play, string title)>();
        // There are as many presses as languages, so the cycle makes one full round from EN back
        // to EN.
        for (var i = 0; i < codes.Count; i++)
        {
            game.Press(Buttons + "Language");
            game.host.Step();
            seen.Add((ShippedGame.kitData.GetLanguage(), flag.sprite!.name,
                game.Label("UI/Home/PlayButton/Label").text, game.Label(ShippedGame.Panel + "/Title").text));
        }

        // The order of the tables is not fixed here, so these languages are looked for anywhere in
        // the round; only the last entry has a known place.
        Assert.Contains(("FR", "flag-FR", "JOUER", "PARAMÈTRES"), seen);
        Assert.Contains(("DE", "flag-DE", "SPIELEN", "EINSTELLUNGEN"), seen);
        Assert.Contains(("ES", "flag-ES", "JUGAR", "AJUSTES"), seen);
        Assert.Equal(("EN", "flag-EN", "PLAY", "SETTINGS"), seen[^1]);

        // The level badge is written by code, from the translated word.
        ShippedGame.kitData.SetLanguage("FR");
        // The language was set through the data manager, not the button, and the badge must pick
        // it up within one step.
        game.host.Step();
        Assert.Equal("NIVEAU 1", game.Label("UI/Home/LevelBadge/Label").text);
    }

    [Fact]
    public void TheCloseButtonHidesThePanelAndThePrivacyEntryOpensTheConsentDialog()
    {
        using var game = new ShippedGame();
        game.OpenSettings();
        game.host.RunFor(1f);

        game.Press(ShippedGame.Panel + "/Privacy");
        Assert.True(game.host.Require(ShippedGame.Dialog + "/Step1").activeInHierarchy);
        game.Press(ShippedGame.Dialog + "/Step1/Accept");
        Assert.False(game.host.Require(ShippedGame.Dialog).activeSelf);

        // Accept closed only the dialog; the panel beneath is still there to take this press.
        game.Press(ShippedGame.Panel + "/Close");
        Assert.False(ShippedGame.settings.sceneObject.activeSelf);
    }
}
