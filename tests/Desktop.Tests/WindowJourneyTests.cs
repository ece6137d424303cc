/*
 * Plays the game in a window and judges it by its pixels and its saved numbers. Each test also
 * drives a ScreenLayout, a run of the game inside the test process, whose rectangles and colours
 * say where to click in the window and what should be seen there. The two must therefore be on the
 * same screen when they are compared. Clicks wait for the expected colour to appear, progress is
 * followed through pictures or the saved prefs.json, and that file is read for the final numbers
 * once the window's game has finished.
 */
using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// The game played in a real window on a virtual screen: clicked where the engine lays its buttons out, and
/// looked at in screen pictures whose pixels must show each widget where the layout puts it. The pictures are
/// kept in window-shots/ beside the tests for a person to look at.
/// </summary>
[Collection("Engine")]
public sealed class WindowJourneyTests : IDisposable
{
    /// <summary>
    /// The share of a widget's rectangle that must be in its colour family for it to count as
    /// shown, unless a caller gives a lower one.
    /// </summary>
    private const float Visible = 0.5f;
    // Icons, titles and prices cover most of a shop card, a price tag or a merge button; their colour shows around them.
    private const float CoveredShare = 0.3f;
    /// <summary>
    /// CreateDirectory leaves an existing folder as it is, so pictures from earlier runs stay until
    /// they are overwritten or deleted.
    /// </summary>
    private static readonly string Shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "window-shots")).FullName;
    private static readonly ColourFamily CoinGold = new(new Color(246 / 255f, 196 / 255f, 40 / 255f));
    private static readonly ColourFamily ChestWood = new(new Color(150 / 255f, 88 / 255f, 44 / 255f));
    private static readonly string[] ShopSlots = ["AddWarrior", "AddMage", "AddArcher", "AddEnemy", "Income"];
    private static readonly TimeSpan ShowTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The window's game saves here and the layout's game in the folder below; kept apart, progress
    /// in one cannot change the other.
    /// </summary>
    private readonly string _gameData = Directory.CreateTempSubdirectory("fendrel-window-").FullName;
    private readonly string _layoutData = Directory.CreateTempSubdirectory("fendrel-layout-").FullName;

    public WindowJourneyTests() => AnsweredConsent.WritePrefs(_gameData);

    public void Dispose()
    {
        Directory.Delete(_gameData, recursive: true);
        Directory.Delete(_layoutData, recursive: true);
    }

    [WindowFact]
    public void TheHomeScreenShowsThePlayButtonAndTheGoldWhereTheLayoutPutsThem()
    {
        var shot = Path.Combine(Shots, "home.png");
        // Without this, a picture left by an earlier run could be read as this run's if the game
        // wrote none.
        File.Delete(shot);
        using var display = VirtualDisplay.Start(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);

        using (var game = GameWindow.Start(display, ["--frames", "90", "--screenshot", shot, .. Options()]))
        {
            var result = game.Finish(TimeSpan.FromSeconds(60));
            Assert.True(result.ExitCode == 0, result.Stderr);
        }

        var picture = PngImage.Read(shot);
        using var layout = new ScreenLayout(_layoutData);
        AssertShows(picture, layout, ScreenLayout.Home + "PlayButton");
        AssertShows(picture, layout, ScreenLayout.Home + "GoldDisplay");
        AssertShows(picture, layout, ScreenLayout.Home + "GoldDisplay/Coin", CoinGold);
        AssertShows(picture, layout, ScreenLayout.Home + "LevelBadge");
    }

    [WindowFact]
    public void BuyingWarriorsByClickingTheShopKeepsTheShopBandAndTheGoldInPlace()
    {
        // Three Warriors (1,400, 2,800 and 4,200) and still enough for every slot, so all are drawn as buyable.
        WriteGold(35_000);
        using var layout = new ScreenLayout(_layoutData);
        // The Play button's place and colour are read while the layout is on the home screen;
        // layout.Play then moves it on to the field, where the shop can be measured.
        var play = layout.RectOf(ScreenLayout.Home + "PlayButton");
        var playColour = layout.ColourOf(ScreenLayout.Home + "PlayButton");
        layout.Play(warriors: 3);
        var addWarrior = layout.RectOf(ScreenLayout.Shop + "AddWarrior");
        // Using variables are disposed in reverse order, so the game is closed before the display
        // it is drawn on.
        using var display = VirtualDisplay.Start(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
        using var game = GameWindow.Start(display, ["--seconds", "60", .. Options()]);
        game.WaitForWindow(TimeSpan.FromSeconds(20));

        ClickWhenShown(game, play, playColour);
        ClickWhenShown(game, addWarrior, layout.ColourOf(ScreenLayout.Shop + "AddWarrior"), CoveredShare);
        // Each purchase is clicked once the store holds the one before.
        for (var level = 2; level <= 4; level++)
        {
            Assert.True(WaitForStored("AddWarrior1", level, ShowTimeout), $"the shop never reached level {level}");
            if (level < 4) game.Click(addWarrior.center);
        }
        (string path, ColourFamily? colour, float share)[] parts =
        [
            .. ShopSlots.SelectMany(static slot => new (string, ColourFamily?, float)[]
            {
                (ScreenLayout.Shop + slot, null, CoveredShare),
                (ScreenLayout.Shop + slot + "/Icon", null, Visible),
                (ScreenLayout.Shop + slot + "/Price", null, CoveredShare),
            }),
            (ScreenLayout.InGame + "GoldDisplay/Coin", CoinGold, Visible),
            (ScreenLayout.InGame + "BossGauge/LevelBadge", null, Visible),
            (ScreenLayout.InGame + "UnitCounters/WarriorCounter/Icon", null, Visible),
        ];
        // Running out of time here does not fail the test by itself; the AssertShows calls below
        // judge the picture handed back and name the part that falls short.
        game.WaitUntil(p => parts.All(part => Shows(p, layout, part.path, part.colour, part.share)), ShowTimeout, out var picture, out var dump);
        File.WriteAllBytes(Path.Combine(Shots, "in-game.xwd"), dump);
        var result = game.Finish(TimeSpan.Zero);

        Assert.True(result.ExitCode == 0, result.Stderr);
        foreach (var (path, colour, share) in parts) AssertShows(picture, layout, path, colour, share);
        // Read only after Finish has returned, so the game is no longer writing the file.
        var prefs = StoredInts();
        Assert.Equal(4, prefs["TOTAL_AMOUNTWarrior1"]);
        Assert.Equal(4, prefs["AddWarrior1"]);
    }

    [WindowFact]
    public void ABossKilledInPlayOpensTheChestPopupWithItsClaimButtons()
    {
        WriteGold(100_000);
        using var layout = new ScreenLayout(_layoutData);
        var play = layout.RectOf(ScreenLayout.Home + "PlayButton");
        var playColour = layout.ColourOf(ScreenLayout.Home + "PlayButton");
        layout.Play(warriors: 3);
        var addWarrior = layout.RectOf(ScreenLayout.Shop + "AddWarrior");
        var playArea = layout.FreePoint();
        // The layout goes through the whole journey before the window opens, because a button can
        // be measured only once it is shown: merge, then boss, then the chest it leads to, then
        // the claim button behind the chest.
        var merge = layout.RectWhenShown(ScreenLayout.InGame + "MergeWarriorButton", 5f);
        var boss = layout.RectWhenShown(ScreenLayout.InGame + "SpawnBossButton", 120f);
        layout.Press(ScreenLayout.InGame + "SpawnBossButton");
        var chest = layout.RectWhenShown(ScreenLayout.Chest + "Chest", 240f);
        layout.Press(ScreenLayout.Chest + "Chest");
        var claim = layout.RectWhenShown(ScreenLayout.Chest + "Panel/Claim", 2f);
        var claimColour = layout.ColourOf(ScreenLayout.Chest + "Panel/Claim");
        // The order is a priority: the first target whose colour shows gets the click. The clicks
        // array, the failure message and the test for target 0 rely on this order too.
        var targets = new (Rect rect, ColourFamily colour, float share)[]
        {
            (chest, ChestWood, CoveredShare),
            (boss, layout.ColourOf(ScreenLayout.InGame + "SpawnBossButton"), Visible),
            (merge, layout.ColourOf(ScreenLayout.InGame + "MergeWarriorButton"), CoveredShare),
        };
        using var display = VirtualDisplay.Start(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
        using var game = GameWindow.Start(display, ["--seconds", "600", .. Options()]);
        game.WaitForWindow(TimeSpan.FromSeconds(20));
        ClickWhenShown(game, play, playColour);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var bought = 0;
        var clicks = new int[targets.Length];
        XwdImage picture;
        byte[] dump;
        while (true)
        {
            picture = game.Capture(out dump);
            // Looked at before the time limit, so a popup visible in the last picture still
            // counts.
            if (claimColour.ShareIn(picture, claim) >= Visible) break;
            if (game.HasExited || clock.Elapsed > TimeSpan.FromSeconds(90))
            {
                File.WriteAllBytes(Path.Combine(Shots, "no-chest.xwd"), dump);
                Assert.Fail($"no chest popup within {clock.Elapsed.TotalSeconds:F0} s of play; clicks on chest, boss, merge: {string.Join(", ", clicks)}");
            }
            // FindIndex gives -1 when no target shows. The first six such turns (bought from 0 to
            // 5) click the Warrior slot, whether or not the purchase goes through, and later ones
            // click the free point of the field.
            var target = Array.FindIndex(targets, t => t.colour.ShareIn(picture, t.rect) >= t.share);
            if (target >= 0)
            {
                game.Click(targets[target].rect.center);
                clicks[target]++;
            }
            else if (bought++ < 6) game.Click(addWarrior.center);
            else game.Click(playArea);
            // The chest opens its popup with a short animation: one click on it is enough.
            if (target == 0) game.WaitUntil(p => claimColour.ShareIn(p, claim) >= Visible, TimeSpan.FromSeconds(2), out _, out _);
        }
        File.WriteAllBytes(Path.Combine(Shots, "chest.xwd"), dump);
        game.Click(claim.center);
        // The popup counts as closed once the claim button's colour covers less than half of its
        // rectangle.
        Assert.True(game.WaitUntil(p => claimColour.ShareIn(p, claim) < Visible, ShowTimeout, out _, out _), "the claim did not close the popup");
        var result = game.Finish(TimeSpan.Zero);

        Assert.True(result.ExitCode == 0, result.Stderr);
        // These look at the picture that ended the loop, taken before the claim was clicked, since
        // the popup has closed by now.
        AssertShows(picture, layout, ScreenLayout.Chest + "Panel/Frame");
        AssertShows(picture, layout, ScreenLayout.Chest + "Panel/Claim");
        AssertShows(picture, layout, ScreenLayout.Chest + "Panel/ClaimRewarded");
        AssertShows(picture, layout, ScreenLayout.Chest + "Panel/Claim/Coin", CoinGold);
        Assert.Equal(2, StoredInts()["LEVEL1"]);
    }

    /// <summary>
    /// Shared by the window starts, which spread these after their own arguments; the fixed seed
    /// gives each run the same one.
    /// </summary>
    private string[] Options() => ["--data-dir", _gameData, "--ads=none", "--seed", "3"];

    /// <summary>
    /// Polls pictures until enough of the rectangle has the colour, then clicks its centre, so no
    /// click is sent before the widget is drawn. On a timeout the dump is saved first, because the
    /// assertion that follows leaves the method.
    /// </summary>
    private static void ClickWhenShown(GameWindow game, Rect rect, ColourFamily colour, float minShare = Visible)
    {
        var shown = game.WaitUntil(p => colour.ShareIn(p, rect) >= minShare, ShowTimeout, out var picture, out var dump);
        if (!shown) File.WriteAllBytes(Path.Combine(Shots, "not-shown.xwd"), dump);
        Assert.True(shown, $"nothing in {colour} at {rect} after {ShowTimeout.TotalSeconds} s; the share there is {colour.ShareIn(picture, rect):P0}");
        game.Click(rect.center);
    }

    /// <summary>
    /// With no colour given, the layout's own colour for the widget is used. Colour and rectangle
    /// are looked up at each call, so the layout must still be on the screen the picture shows.
    /// </summary>
    private static bool Shows(IPicture picture, ScreenLayout layout, string path, ColourFamily? colour, float minShare) =>
        (colour ?? layout.ColourOf(path)).ShareIn(picture, layout.RectOf(path)) >= minShare;

    /// <summary>
    /// Makes the same comparison as Shows, but fails with the measured share, so the message tells
    /// a widget that is slightly covered from one that is absent.
    /// </summary>
    internal static void AssertShows(IPicture picture, ScreenLayout layout, string path, ColourFamily? colour = null, float minShare = Visible)
    {
        var rect = layout.RectOf(path);
        var family = colour ?? layout.ColourOf(path);
        var share = family.ShareIn(picture, rect);
        Assert.True(share >= minShare, $"{path} at {rect}: only {share:P0} of its pixels are in the family of {family}");
    }

    /// <summary>
    /// Called before the window is started, so that the game finds the amount in its prefs.
    /// </summary>
    private void WriteGold(int gold) => AnsweredConsent.WritePrefs(_gameData, ("CURRENCY_GOLD1", gold));

    // The game writes its store about once a second while it plays.
    private bool WaitForStored(string key, int value, TimeSpan timeout)
    {
        // Polls every 50 ms for exactly this value; a store that has already gone past it ends in
        // a timeout and false. Callers must therefore wait for each step before causing the next.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (StoredInts().TryGetValue(key, out var stored) && stored == value) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>
    /// Parses the file anew at each call, so pollers see the latest save. An entry such as
    /// "LEVEL1": {"int": 2} becomes LEVEL1 = 2, and entries without an "int" property are left out.
    /// The file must exist and hold valid JSON, or the read throws.
    /// </summary>
    private Dictionary<string, int> StoredInts()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_gameData, "prefs.json")));
        var ints = new Dictionary<string, int>();
        foreach (var entry in prefs.RootElement.EnumerateObject())
            if (entry.Value.TryGetProperty("int", out var value)) ints[entry.Name] = value.GetInt32();
        return ints;
    }
}
