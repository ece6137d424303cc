using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// The bot playing a fresh install in the window: the home screen as the executable photographs it before the
/// bot's first press, then one session watched through the bot's log and photographed at its moments (the
/// battle, the boss on the field, the open chest) and, by the executable at its last frame, on level 2. Each
/// picture is checked against the engine's layout; the pictures are kept in window-shots/ for a person to look at.
/// </summary>
[Collection("Engine")]
public sealed class AutoplayWindowTests : IDisposable
{
    private const float Full = 0.5f;
    private static readonly TimeSpan MomentTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ShowTimeout = TimeSpan.FromSeconds(30);
    private static readonly ColourFamily GaugeGreen = new(SliderBoss.FULL_SLIDER_COLOR);
    private static readonly ColourFamily CoinGold = new(new Color(246 / 255f, 196 / 255f, 40 / 255f));
    private static readonly string Shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "window-shots")).FullName;
    private static readonly string[] ShopSlots = ["AddWarrior", "AddMage", "AddArcher", "AddEnemy", "Income"];

    private readonly string _gameData = Directory.CreateTempSubdirectory("fendrel-autoplay-").FullName;
    private readonly string _layoutData = Directory.CreateTempSubdirectory("fendrel-layout-").FullName;

    public AutoplayWindowTests() => AnsweredConsent.WritePrefs(_gameData);

    public void Dispose()
    {
        Directory.Delete(_gameData, recursive: true);
        Directory.Delete(_layoutData, recursive: true);
    }

    [WindowFact]
    public void BeforeItsFirstLookIsOverTheBotLeavesTheHomeScreenAsItOpened()
    {
        var shot = Shot("autoplay-home");
        using var display = VirtualDisplay.Start(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
        HostProcess.Result result;
        using (var game = GameWindow.Start(display, ["--frames", "30", "--screenshot", shot, .. Options()]))
            result = game.Finish(TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Equal("Home", Summary(result).GetProperty("state").GetString());
        var picture = PngImage.Read(shot);
        using var layout = new ScreenLayout(_layoutData);
        WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Home + "PlayButton");
        WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Home + "GoldDisplay/Coin", CoinGold);
    }

    [WindowFact]
    public void TheBotPlaysThroughTheBattleTheBossAndTheChestToLevelTwo()
    {
        var (gauge, boss, frame) = InGameLayout();
        using var layout = new ScreenLayout(Directory.CreateDirectory(Path.Combine(_layoutData, "in-game")).FullName);
        layout.Play(warriors: 0);
        bool ShopOpen(IPicture p) => ShopSlots.All(slot => Shows(p, layout, ScreenLayout.Shop + slot + "/Icon"));
        var last = Shot("autoplay-level2");
        using var display = VirtualDisplay.Start(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
        using var game = GameWindow.Start(display, ["--frames", "20000", "--screenshot", last, .. Options()]);
        game.WaitForWindow(TimeSpan.FromSeconds(20));

        // In battle the shop is open and the gauge is still filling.
        Moment(game, "[Bot] pressed play", "autoplay-battle", p => ShopOpen(p) && GaugeGreen.ShareIn(p, gauge) < 0.1f,
            "the shop and a gauge still filling");
        // With the boss out the gauge stays full and green, and its button has gone.
        Moment(game, "[Bot] called the boss", "autoplay-boss", p => GaugeGreen.ShareIn(p, gauge) >= Full && boss.colour.ShareIn(p, boss.rect) < 0.1f,
            "a full gauge and no boss button");
        // The fallen boss's chest is open with both claims.
        Moment(game, "[Bot] opened the chest", "autoplay-chest",
            p => Shows(p, layout, ScreenLayout.InGame + "GoldDisplay/Coin", CoinGold) && frame.colour.ShareIn(p, frame.rect) >= Full,
            "the chest popup");
        // On level 2 the popup is gone, the shop is back and the gauge starts again.
        static bool NewLevel(IPicture p, Func<IPicture, bool> shopOpen, Rect gauge, (Rect rect, ColourFamily colour) frame) =>
            frame.colour.ShareIn(p, frame.rect) < 0.3f && shopOpen(p) && GaugeGreen.ShareIn(p, gauge) < 0.1f;
        Moment(game, "[Bot] claimed the chest", "autoplay-claimed", p => NewLevel(p, ShopOpen, gauge, frame), "the next level");
        var result = game.Finish(TimeSpan.Zero);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var summary = Summary(result);
        Assert.Equal(("Playing", 2, 0), (summary.GetProperty("state").GetString(), summary.GetProperty("level").GetInt32(), summary.GetProperty("errors").GetInt32()));
        // The executable's own last frame shows the new level too.
        Assert.True(NewLevel(PngImage.Read(last), ShopOpen, gauge, frame), "the last frame does not show the next level");
    }

    /// <summary>Where the gauge, the boss button and the chest popup's frame are, from the engine's own run to an open chest.</summary>
    private (Rect gauge, (Rect rect, ColourFamily colour) boss, (Rect rect, ColourFamily colour) frame) InGameLayout()
    {
        using var layout = new ScreenLayout(Directory.CreateDirectory(Path.Combine(_layoutData, "to-the-chest")).FullName);
        layout.Play(warriors: 3);
        var gauge = layout.RectOf(ScreenLayout.InGame + "BossGauge");
        var boss = (layout.RectWhenShown(ScreenLayout.InGame + "SpawnBossButton", 120f), layout.ColourOf(ScreenLayout.InGame + "SpawnBossButton"));
        layout.Press(ScreenLayout.InGame + "SpawnBossButton");
        layout.RectWhenShown(ScreenLayout.Chest + "Chest", 240f);
        layout.Press(ScreenLayout.Chest + "Chest");
        var frame = (layout.RectWhenShown(ScreenLayout.Chest + "Panel/Frame", 2f), layout.ColourOf(ScreenLayout.Chest + "Panel/Frame"));
        return (gauge, boss, frame);
    }

    // Waits for the bot's log line, then for the window to show what that moment must show, and keeps the picture.
    private static void Moment(GameWindow game, string logLine, string name, Func<IPicture, bool> shows, string what)
    {
        Assert.True(game.WaitForLog(logLine, MomentTimeout), $"no \"{logLine}\" in the log within {MomentTimeout.TotalSeconds} s");
        var shown = game.WaitUntil(shows, ShowTimeout, out _, out var dump);
        File.WriteAllBytes(Path.Combine(Shots, name + ".xwd"), dump);
        Assert.True(shown, $"after \"{logLine}\" the window did not show {what} within {ShowTimeout.TotalSeconds} s");
    }

    private static bool Shows(IPicture picture, ScreenLayout layout, string path, ColourFamily? colour = null) =>
        (colour ?? layout.ColourOf(path)).ShareIn(picture, layout.RectOf(path)) >= Full;

    private string[] Options() => ["--autoplay", "--summary", "--data-dir", _gameData, "--ads=none", "--seed", "8"];

    private static string Shot(string name)
    {
        var shot = Path.Combine(Shots, name + ".png");
        File.Delete(shot);
        return shot;
    }

    private static JsonElement Summary(HostProcess.Result result) =>
        JsonDocument.Parse(result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last()).RootElement.Clone();
}
