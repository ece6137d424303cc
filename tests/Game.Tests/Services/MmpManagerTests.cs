/*
 * Checks the order in which MmpManager drives its service, using a scene whose service records its
 * calls in a list.
 */
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class MmpManagerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InitStartsEachServicePassesTheStoredConsentThenAnnouncesReady(bool consent)
    {
        using var host = new HeadlessHost();
        var scene = KitScene.Load(host);
        scene.kitData.SetGdprAnalytics(consent);
        var mmp = scene.hub.mmpManager!;
        var journal = scene.mmp.calls;
        // Writing into the service's own list lets one comparison prove that consent is passed
        // before ready is announced.
        mmp.OnMmpsInit += () => journal.Add("ready");

        mmp.Init();
        mmp.SendEvent("custom");
        mmp.SetConsent(!consent);

        Assert.Equal(["init:True", $"consent:{consent}", "ready", "event:custom", $"consent:{!consent}"], journal);
    }
}
