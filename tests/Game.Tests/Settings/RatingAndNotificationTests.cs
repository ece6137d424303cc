/*
 * Checks when the rating popup appears, what each answer does, and how notifications behave on
 * each platform. Load builds a small hub with just the rating and notification managers added, for
 * tests that need a chosen platform or config. The test of the popup's buttons runs the whole game
 * through GameRun instead, because it needs the real canvas, the ads and the home screen.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class RatingAndNotificationTests
{
    /// <summary>
    /// Both managers are attached to the hub before the scene loads, so they are present when it
    /// starts. The caller owns the returned host and must dispose it; the tests declare it after
    /// the data folder, so the host goes first and the folder last.
    /// </summary>
    private static (HeadlessHost host, FDManager hub) Load(TempFolder data, RuntimePlatform platform, FDConfig config)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = data.Path,
            Application = new ApplicationSettings { Identifier = "com.fendrel.game", Platform = platform },
        });
        var hub = KitScene.HubTree(config);
        foreach (var type in new[] { typeof(RateManager), typeof(PushNotificationManager) })
        {
            var child = new SceneObject(type.Name);
            child.AddComponent(type);
            child.transform.SetParent(hub.transform);
        }
        host.Engine.LoadScene("Test", [hub]);
        host.Step();
        return (host, hub.GetComponent<FDManager>()!);
    }

    [Fact]
    public void TheRatingPopupShowsByItsOwnRulesOrWhenForcedAndIsKnownWhileOnScreen()
    {
        using var data = new TempFolder();
        var (host, hub) = Load(data, RuntimePlatform.Android, KitScene.Config(static c => (c.RateBoxShow, c.appleId) = (true, "123456")));
        using var _ = host;
        var rate = hub.rateManager!;
        var popup = (LocalRatingPopup)rate.popup;
        Assert.Equal(("123456", "com.fendrel.game"), (popup.iosAppId, popup.androidBundleId));

        // A lost level never asks; the popup itself waits for the third request of the run.
        rate.OnGameFinished(levelComplete: false);
        rate.Show(false);
        rate.Show(false);
        // The lost level is not counted. The two calls above are requests one and two, and the won
        // level below is the third, which shows the popup.
        Assert.False(rate.IsShow());
        rate.OnGameFinished(levelComplete: true);
        Assert.True(rate.IsShow());

        popup.Rate();
        Assert.False(rate.IsShow());
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.fendrel.game"], ((RecordingUrlOpener)host.Engine.Application.urlOpener).opened);
        // Once the player has rated, an ordinary request is refused for good, while a forced one
        // still shows the popup.
        rate.Show(false);
        Assert.False(rate.IsShow());
        rate.Show(true);
        Assert.True(rate.IsShow());
    }

    /// <summary>
    /// The number is the stored answer flag: Rate and Never set it to 1, while Later leaves it at 0
    /// so that the popup may ask again.
    /// </summary>
    [Theory]
    [InlineData("Rate", 1)]
    [InlineData("Later", 0)]
    [InlineData("Never", 1)]
    public void TheShownRatingPopupCanBeAnsweredAndEveryAnswerGivesTheInterstitialsBack(string answer, int answeredForGood)
    {
        const string Canvas = "FDManager/RateManager/RateCanvas";
        using var data = new TempFolder();
        using var run = new GameRun(data);
        run.host.Step();
        var rate = FDManager.instance!.rateManager!;
        var ads = FDManager.instance.adsManager!;
        Assert.False(run.host.Require(Canvas).activeSelf);

        rate.Show(force: true);
        run.host.Step();
        Assert.True(run.host.Require(Canvas).activeSelf);
        var refused = 0;
        // While the popup is up, even this request is refused. The callback still runs once, so a
        // caller waiting on it can go on.
        Assert.False(ads.ShowInterstitial(() => refused++, -1, true));
        Assert.Equal(1, refused);
        Assert.False(run.host.TapPlayArea(), "the game behind the popup can be tapped");

        Assert.True(run.host.PressButton(Canvas + "/Panel/" + answer));
        run.host.Step();

        Assert.False(rate.IsShow());
        Assert.False(run.host.Require(Canvas).activeSelf);
        Assert.Equal(answeredForGood, Prefs.GetInt(LocalRatingPopup.ANSWERED, 0));
        Assert.True(run.host.PressButton("UI/Home/PlayButton"));
        // The wait allows up to five seconds, as the interstitials need not be back in the frame
        // after the answer.
        Assert.True(run.host.RunUntil(() => ads.IsInterstitial(force: true), 5f), "the interstitials did not come back");
        Assert.Empty(run.errors);
    }

    [Fact]
    public void WithoutTheRatingBoxTheStoreIdsStayUnsetAndLevelsNeverAsk()
    {
        using var data = new TempFolder();
        var (host, hub) = Load(data, RuntimePlatform.Android, KitScene.Config());
        using var _ = host;
        // Five won levels go past the third request, which would have shown the popup had the
        // rating box been on.
        for (var i = 0; i < 5; i++) hub.rateManager!.OnGameFinished(levelComplete: true);

        Assert.False(hub.rateManager!.IsShow());
        Assert.Equal("", hub.rateManager.popup.androidBundleId);
    }

    /// <summary>
    /// Only iOS reports a status and really deletes, leaving 0 scheduled. On Android and desktop
    /// the status is empty and the one notification stays.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "", 1)]
    [InlineData(RuntimePlatform.Desktop, "", 1)]
    [InlineData(RuntimePlatform.IOS, "Authorized", 0)]
    public void NotificationsAreInertOnTheAndroidBranch(RuntimePlatform platform, string status, int scheduledAfterDelete)
    {
        using var data = new TempFolder();
        var (host, hub) = Load(data, platform, KitScene.Config());
        using var _ = host;
        var push = hub.pushNotificationManager!;
        var centre = (LocalNotifications)push.notifications;
        // This schedules on the notification centre directly, so there is something to delete even
        // where the manager does nothing.
        centre.Schedule("daily", "Your army awaits", "Come back and fight!", 1440, repeats: true);

        push.DeleteNotification("daily");

        Assert.Equal(status, push.GetStatus());
        Assert.Equal(scheduledAfterDelete, centre.scheduled.Count);
    }
}
