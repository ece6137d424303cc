using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// The bot playing a fresh install in the window, photographed by the executable itself at moments of a seeded
/// first session: the home screen, the battle, the boss on the field, the open chest and level 2. Each picture
/// is checked against the engine's layout and against the summary line the run printed. The pictures are kept
/// in window-shots/ for a person to look at.
/// </summary>
[Collection("Engine")]
public sealed class AutoplayWindowTests : IDisposable
{
    // With this seed and no ads the bot presses play after about 1 s, calls the boss at about 16 s, the boss falls
    // at about 26.5 s, the chest stays open from about 27 s to 30 s, and the next boss is called at about 47 s.
    private const string Seed = "3";
    private const float Full = 0.5f;
    private static readonly ColourFamily GaugeGreen = new(SliderBoss.FULL_SLIDER_COLOR);
    private static readonly ColourFamily CoinGold = new(new Color(246 / 255f, 196 / 255f, 40 / 255f));
    private static readonly string Shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "window-shots")).FullName;
    private static readonly string[] ShopSlots = ["AddWarrior", "AddMage", "AddArcher", "AddEnemy", "Income"];

    private readonly string _gameData = Directory.CreateTempSubdirectory("fendrel-autoplay-").FullName;
    private readonly string _layoutData = Directory.CreateTempSubdirectory("fendrel-layout-").FullName;

    public void Dispose()
    {
        Directory.Delete(_gameData, recursive: true);
        Directory.Delete(_layoutData, recursive: true);
    }

    [WindowFact]
    public void BeforeItsFirstLookIsOverTheBotLeavesTheHomeScreenAsItOpened()
    {
        var (picture, summary) = Shoot("autoplay-home", frames: 30);

        Assert.Equal("Home", summary.GetProperty("state").GetString());
        using var layout = new ScreenLayout(_layoutData);
        WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Home + "PlayButton");
        WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Home + "GoldDisplay/Coin", CoinGold);
    }

    [WindowFact]
    public void EightSecondsInTheBattleRunsWithTheShopAndAGaugeStillFilling()
    {
        var (picture, summary) = Shoot("autoplay-battle", frames: 480);

        AssertPlaying(summary, level: 1);
        Assert.True(summary.GetProperty("allies").GetInt32() >= 1 && summary.GetProperty("enemies").GetInt32() >= 1, summary.ToString());
        using var layout = new ScreenLayout(_layoutData);
        layout.Play(warriors: 0);
        foreach (var slot in ShopSlots) WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Shop + slot + "/Icon");
        WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.InGame + "GoldDisplay/Coin", CoinGold);
        var gaugeGreen = GaugeGreen.ShareIn(picture, layout.RectOf(ScreenLayout.InGame + "BossGauge"));
        Assert.True(gaugeGreen < 0.1f, $"the gauge is {gaugeGreen:P0} green before any boss was called");
    }

    [WindowFact]
    public void TheBossCalledOnAFullGaugeIsAloneOnTheEnemySide()
    {
        var (picture, summary) = Shoot("autoplay-boss", frames: 1260);

        // The boss call clears the ordinary enemies: the one enemy left is the boss.
        AssertPlaying(summary, level: 1);
        Assert.Equal(1, summary.GetProperty("enemies").GetInt32());
        using var layout = new ScreenLayout(_layoutData);
        layout.Play(warriors: 0);
        var gaugeGreen = GaugeGreen.ShareIn(picture, layout.RectOf(ScreenLayout.InGame + "BossGauge"));
        Assert.True(gaugeGreen >= Full, $"the full gauge is only {gaugeGreen:P0} green");
    }

    [WindowFact]
    public void TheChestTheBossDroppedIsOpenWithBothClaims()
    {
        var (picture, summary) = Shoot("autoplay-chest", frames: 1660);

        AssertPlaying(summary, level: 2);
        using var layout = new ScreenLayout(_layoutData);
        OpenChest(layout);
        WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Chest + "Panel/Frame");
        WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Chest + "Panel/Claim");
        WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Chest + "Panel/ClaimRewarded");
        WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Chest + "Panel/Claim/Coin", CoinGold);
    }

    [WindowFact]
    public void OnLevelTwoTheChestIsClaimedAndTheGaugeStartsAgain()
    {
        var (picture, summary) = Shoot("autoplay-level2", frames: 2280);

        AssertPlaying(summary, level: 2);
        using var layout = new ScreenLayout(_layoutData);
        var frame = OpenChest(layout);
        var panelLeft = new ColourFamily(layout.ColourOf(ScreenLayout.Chest + "Panel/Frame").colour).ShareIn(picture, frame);
        Assert.True(panelLeft < 0.3f, $"{panelLeft:P0} of the chest popup's frame is still drawn after the claim");
        foreach (var slot in ShopSlots) WindowJourneyTests.AssertShows(picture, layout, ScreenLayout.Shop + slot + "/Icon");
        var gaugeGreen = GaugeGreen.ShareIn(picture, layout.RectOf(ScreenLayout.InGame + "BossGauge"));
        Assert.True(gaugeGreen < 0.1f, $"the gauge is {gaugeGreen:P0} green on a new level");
    }

    // The chest popup where the layout puts it once a boss has fallen and the chest was tapped.
    private static Rect OpenChest(ScreenLayout layout)
    {
        layout.Play(warriors: 3);
        layout.RectWhenShown(ScreenLayout.InGame + "SpawnBossButton", 120f);
        layout.Press(ScreenLayout.InGame + "SpawnBossButton");
        layout.RectWhenShown(ScreenLayout.Chest + "Chest", 120f);
        layout.Press(ScreenLayout.Chest + "Chest");
        return layout.RectWhenShown(ScreenLayout.Chest + "Panel/Frame", 2f);
    }

    private static void AssertPlaying(JsonElement summary, int level)
    {
        Assert.Equal("Playing", summary.GetProperty("state").GetString());
        Assert.Equal(level, summary.GetProperty("level").GetInt32());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }

    private (PngImage picture, JsonElement summary) Shoot(string name, int frames)
    {
        var shot = Path.Combine(Shots, name + ".png");
        File.Delete(shot);
        using var display = VirtualDisplay.Start(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight);
        using var game = GameWindow.Start(display,
            ["--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--summary",
             "--data-dir", _gameData, "--ads=none", "--seed", Seed]);
        var result = game.Finish(TimeSpan.FromSeconds(frames / 20 + 30));
        Assert.True(result.ExitCode == 0, result.Stderr);
        var line = result.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        return (PngImage.Read(shot), JsonDocument.Parse(line).RootElement.Clone());
    }
}
