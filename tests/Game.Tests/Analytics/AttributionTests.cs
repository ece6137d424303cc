/*
 * Checks what the two attribution services and the social SDK are told, and in which order. Each
 * test builds an AttributionScene, starts the services with mmp.Init where it needs them, and
 * compares the scene's journal. Several compare the whole journal, so an extra, missing or
 * reordered call fails them.
 */
namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class AttributionTests
{
    [Fact]
    public void TheTwentiethLaunchEventReachesOnlyTheSecondServiceOnceTheyStart()
    {
        // This run becomes launch 20, the one that has its own event.
        using var scene = new AttributionScene(launchesBefore: 19);
        scene.host.Step();

        // The launch was counted before the services started, yet its event appears after optIn:
        // it is held back until they can take it. Neither event shows up under adjust.
        scene.mmp.Init();
        scene.mmp.SendEvent("5_level_played");

        Assert.Equal(
        [
            "adjust start", "tenjin getInstance", "tenjin connect", "tenjin getDeferredDeeplink", "tenjin subscribeImpressions",
            "adjust setEnabled true", "tenjin optIn", "tenjin sendEvent 20_game_launch", "tenjin sendEvent 5_level_played",
        ], scene.journal);
        Assert.True(scene.mmp.adjustManager!.sceneObject.activeSelf && scene.tenjin.sceneObject.activeSelf);
    }

    [Fact]
    public void ConsentWithdrawnStopsTrackingOnBothServicesAndAComebackDoesNotStartAgain()
    {
        using var scene = new AttributionScene();
        // Consent is withdrawn before Init. The services still start, and are then told to stop
        // tracking.
        scene.hub.dataManager!.SetGdprAnalytics(false);
        scene.mmp.Init();
        // Pausing and resuming must leave no line in the journal; in particular there is no second
        // start or connect.
        scene.host.Engine.SetPaused(true);
        scene.host.Engine.SetPaused(false);
        scene.mmp.SetConsent(true);

        Assert.Equal(
        [
            "adjust start", "tenjin getInstance", "tenjin connect", "tenjin getDeferredDeeplink", "tenjin subscribeImpressions",
            "adjust setEnabled false", "tenjin optOut", "adjust setEnabled true", "tenjin optIn",
        ], scene.journal);
    }

    [Fact]
    public void WithoutAnAppTokenTheFirstServiceStaysOffAndTheSecondRuns()
    {
        using var scene = new AttributionScene(static c => c.MmpAdjustAppToken = "");
        scene.mmp.Init();
        // With the first service off, the change of consent reaches only the second one.
        scene.mmp.SetConsent(false);

        Assert.Single(scene.warnings, static w => w.message == "[ADJUST] you active adjust but you forget the AppToken");
        Assert.DoesNotContain(scene.journal, static line => line.StartsWith("adjust", StringComparison.Ordinal));
        Assert.Contains("tenjin optOut", scene.journal);
    }

    [Fact]
    public void TheDeferredDeepLinkFillsTheRecordTheSessionCarries()
    {
        using var scene = new AttributionScene();
        scene.host.Step();
        var session = scene.hub.analyticsManager!.GetSession();
        scene.mmp.Init();

        // The two waits fall on either side of the 1 s delay of the deep link answer, counted from
        // Init.
        scene.host.RunFor(0.9f);
        Assert.False(session.tenjin!.is_init);
        scene.host.RunFor(0.2f);

        // The session holds the same object the service fills, so the answer shows up there
        // without being passed on.
        Assert.Same(scene.tenjin.tenjinData, session.tenjin);
        Assert.True(session.tenjin.is_init);
        Assert.Equal(("organic", "c-7", true), (session.tenjin.ad_network, session.tenjin.campaign_id, session.tenjin.is_first_session));
        Assert.Null(session.tenjin.referrer);
        Assert.Contains("tenjin deferredDeeplinkAnswer", scene.journal);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    public void DeepLinkFlagsAreTrueOnlyForTheWordTrueInAnyCase(string value, bool expected)
    {
        using var scene = new AttributionScene();
        var data = scene.tenjin.tenjinData;
        // Set to true and then left out of the answer below, to show that a missing key keeps its
        // old value, while a key with any other word, such as "yes" or "1", gives false.
        data.is_first_session = true;

        scene.tenjin.OnDeferredDeeplink(new() { ["clicked_tenjin_link"] = value, ["referrer"] = "store" });

        Assert.Equal(expected, data.clicked_tenjin_link);
        Assert.True(data.is_first_session);
        Assert.Equal("store", data.referrer);
        Assert.True(data.is_init);
    }

    [Fact]
    public void TheSocialSdkStartsOnlyWithAnApplicationId()
    {
        // The block disposes the first scene before the second is built, so two engines never
        // share the static state.
        using (var without = new AttributionScene())
        {
            Assert.Single(without.warnings, static w => w.message == "[PlayKit][CONFIG][Facebook] not init");
            Assert.False(without.hub.fbManager!.isEnable);
        }

        using var with = new AttributionScene(static c => c.FbAppId = "social-app");
        with.host.Step();

        Assert.True(with.hub.fbManager!.isEnable);
        // Init is not called here, so the journal holds the social SDK's lines alone.
        Assert.Equal(["social init", "social activateApp"], with.journal);
        Assert.DoesNotContain(with.warnings, static w => w.message.Contains("Facebook"));
    }
}
