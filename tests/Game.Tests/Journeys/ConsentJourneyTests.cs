using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// A player who, in the middle of play, opens the settings and switches off analytics and personalised ads in the
/// consent dialog; the session then ends by going to the background and quitting.
/// </summary>
[Collection("Engine")]
public sealed class ConsentJourneyTests
{
    private const string Panel = "FDManager/SettingManager/Panel/";
    private const string Dialog = "FDManager/GdprManager/GdprCanvas/";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConsentWithdrawnInTheDialogMeansNoSessionPostAndNoPersonalisedAds(bool withdraw)
    {
        using var backend = new LoopbackBackend();
        using var data = new TempFolder();
        using var run = new BotJourney(data, seed: 9, new KitOptions { Backend = new Uri(backend.baseUrl) });
        run.host.Step();
        var ads = FDManager.instance!.adsManager!;
        var network = ads.GetComponentInChildren<LocalAdNetwork>(includeInactive: true)!;
        run.PlayUntil(static () => false, maxGameSeconds: 20f);
        Assert.True(run.PlayUntil(() => GameRun.game.state == Game.States.Playing && !ads.IsInterstitialOrRewardedVisible(), 30f));
        Assert.Equal(true, network.hasUserConsent);

        Press(run, "UI/InGame/SettingsButton");
        Press(run, Panel + "Privacy");
        Press(run, Dialog + "Step1/No");
        Press(run, Dialog + "Step2/Next");
        if (withdraw)
        {
            Tap(run, Dialog + "Step3/Analytics/Switch");
            Tap(run, Dialog + "Step3/Ads/Switch");
        }
        Press(run, Dialog + "Step3/Accept");
        Press(run, Panel + "Close");
        run.PlayUntil(static () => false, maxGameSeconds: 10f);

        Assert.Equal(!withdraw, network.hasUserConsent);
        run.host.Engine.SetPaused(true);
        // The background's post, if consent allows one, has arrived once the requests in flight are done.
        Assert.True(run.host.Engine.WebRequests.WaitForInFlight(TimeSpan.FromSeconds(3)));
        run.host.Step();
        run.host.Engine.SetPaused(false);
        run.Quit();

        // Kept consent: one post at the background and one at the quit for the session that resumed.
        Assert.Equal(withdraw ? 0 : 2, SessionPosts(backend));
        Assert.Equal(!withdraw, network.hasUserConsent);
        Assert.Empty(run.errors);
    }

    private static int SessionPosts(LoopbackBackend backend) =>
        backend.received.Count(static r => r.method == "POST" && r.path.EndsWith("/analytics/session", StringComparison.Ordinal));

    private static void Press(BotJourney run, string path) => Assert.True(run.host.PressButton(path), $"'{path}' did not fire");

    private static void Tap(BotJourney run, string path)
    {
        run.host.Engine.EventSystem.UpdateLayout();
        run.host.Tap(((RectTransform)run.host.Require(path).transform).screenRect.center);
    }
}
