/*
 * Checks the services around the game: ad requests without ad units, the offline overlay, the
 * settings panel and the warnings logged during play. Each test starts a GameRun on a temporary
 * folder, edits the config where needed and reaches the services through the static
 * FDManager.instance, which is there once the run exists. Presses and ad requests are checked at
 * once, while a change of network state takes a Step to show.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class ServiceTests
{
    [Fact]
    public void WithoutAdUnitsEveryRequestIsRefusedAtOnce()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data, config: static c => c.AndroidInterstitial = c.AndroidRewarded = c.AndroidBanner = "");
        run.host.Step();
        var ads = FDManager.instance!.adsManager!;
        var continued = 0;
        var rewards = new List<bool>();

        // A refused interstitial still runs its callback, so a game that waits for the callback
        // goes on without an ad.
        Assert.False(ads.ShowInterstitial(() => continued++));
        Assert.False(ads.ShowInterstitial(() => continued++, -1, true));
        Assert.False(ads.ShowRewarded(rewards.Add));

        // No frame has passed since the requests, so the callbacks ran inside the calls: twice for
        // the interstitials, and once with false for the reward.
        Assert.Equal(2, continued);
        Assert.Equal([false], rewards);
        Assert.False(ads.IsInterstitial(true));
        Assert.False(ads.IsRewardBasedVideo());
        Assert.False(ads.IsInterstitialOrRewardedVisible());
        Assert.False(ads.iInterstitial!.sceneObject.activeSelf);
        Assert.False(ads.iBanner!.sceneObject.activeSelf);
        Assert.Contains(run.host.LogEntries, static e => e is { level: LogLevel.Warning, message: "[PlayKit][CONFIG][Ads] not init" });
    }

    [Fact]
    public void TheHomeScreenShowsTheOverlayExactlyWhileOffline()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        var application = run.host.Engine.Application;
        var overlay = FDManager.instance!.noInternetManager!.canvas;
        Assert.False(overlay.activeSelf);
        run.host.Step();

        // The override stands in for the device's network state, and the overlay follows it on the
        // next step.
        application.reachabilityOverride = NetworkReachability.NotReachable;
        run.host.Step();
        Assert.True(overlay.activeInHierarchy);
        // The press does not get through while the overlay is up, so the state stays at Home.
        Assert.False(run.host.PressButton("UI/Home/PlayButton"));
        Assert.Equal(Game.States.Home, GameRun.game.state);

        application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        run.host.Step();
        Assert.False(overlay.activeSelf);
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));

        // The same loss of network during play brings no overlay, so a running game is not
        // interrupted.
        application.reachabilityOverride = NetworkReachability.NotReachable;
        run.host.Step();
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void BothSettingsButtonsOpenTheSettingsPanel()
    {
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        var panel = FDManager.instance!.settingManager!.sceneObject;
        Assert.False(panel.activeSelf);

        Assert.True(run.host.PressButton("UI/Home/SettingsButton"));
        // No step lies between the press and this check, so the panel opens within the press
        // itself.
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(Game.States.Home, GameRun.game.state);
        run.host.Step();
        Assert.True(run.host.PressButton("FDManager/SettingManager/Panel/Close"));
        Assert.False(panel.activeSelf);

        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        Assert.True(run.host.PressButton("UI/InGame/SettingsButton"));
        Assert.True(panel.activeInHierarchy);
        // The panel opens over the running game, and the state does not change.
        Assert.Equal(Game.States.Playing, GameRun.game.state);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "[PlayKit][CONFIG][Facebook] not init" })]
    public void AShippedBuildPlaysWithoutAWarningUnlessADeveloperEmptiesAnSdkId(bool emptySocialId, string[] expected)
    {
        using var data = new TempFolder();
        using var run = new GameRun(data, config: c =>
        {
            if (emptySocialId) c.FbAppId = "";
        });
        run.Play();
        // Thirty seconds of play give warnings that come up later than loading a chance to appear.
        run.host.RunFor(30f);

        // Compares the full list of messages from Warning upwards, in order, so a new warning from
        // anywhere in the game breaks this test.
        Assert.Equal(expected, run.host.LogEntries.Where(static e => e.level >= LogLevel.Warning).Select(static e => e.message));
    }
}
