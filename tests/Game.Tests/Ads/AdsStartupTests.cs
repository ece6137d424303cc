/*
 * Checks how the ads part starts up, what it refuses when it is misconfigured, and how banner and
 * consent choices reach the network. A test builds its own AdsKit, whose optional arguments shape
 * config, settings or SDK key before the run begins. Where startup is expected to succeed the test
 * calls WaitUntilReady; where it must not, it runs a fixed three seconds instead. Results are read
 * back from what the kit records: network state, attribution calls, session events, opened
 * addresses and log entries.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. That is needed because engine state
/// such as Time.timeScale is static and would leak between tests running in parallel.
/// </summary>
[Collection("Engine")]
public sealed class AdsStartupTests
{
    [Fact]
    public void WithoutAdUnitsNeitherTheNetworkNorTheAttributionServicesStart()
    {
        using var kit = new AdsKit(config: static c => c.AndroidInterstitial = c.AndroidRewarded = c.AndroidBanner = "");
        kit.host.RunFor(3f);

        Assert.False(kit.network.IsInitialized());
        Assert.DoesNotContain(kit.mmp.calls, static c => c.StartsWith("init", StringComparison.Ordinal));
        Assert.Contains(kit.host.LogEntries, static e => e is { level: LogLevel.Warning, message: "[PlayKit][CONFIG][Ads] not init" });
        // The count below covers the whole run, so its 2 includes the startup warning found just
        // above. Calling into ads that never started must be harmless: it warns and leaves the
        // banner object inactive.
        kit.ads.HideBanner(false);
        Assert.Equal(2, kit.host.LogEntries.Count(static e => e.message == "[PlayKit][CONFIG][Ads] not init"));
        Assert.False(kit.ads.iBanner!.sceneObject.activeSelf);
    }

    [Fact]
    public void WithAdUnitsTheAttributionServicesStartAndTheNetworkGetsTheUserAndTheConsent()
    {
        using var kit = new AdsKit();
        // The refusal is stored before startup finishes, so the network's first consent value is
        // already false. The attribution init still records True, so refusing ads alone does not
        // change it.
        kit.hub.dataManager!.SetGdprAds(false);
        kit.WaitUntilReady();

        Assert.Contains("init:True", kit.mmp.calls);
        Assert.Equal(kit.hub.fdConfig.deviceKey, kit.network.userId);
        Assert.Equal((false, false), (kit.network.hasUserConsent, kit.network.isAgeRestrictedUser));
    }

    /// <summary>
    /// The middle row contains the ApplovinMax flag and still expects false: the categories must
    /// equal that one flag, not merely include it.
    /// </summary>
    [Theory]
    [InlineData(FDLogCategories.ApplovinMax, true)]
    [InlineData(FDLogCategories.ApplovinMax | FDLogCategories.PKRequests, false)]
    [InlineData(FDLogCategories.None, false)]
    public void TheNetworkLogsVerboselyOnlyWhenTheAdsCategoryIsTheOnlyOneOn(FDLogCategories categories, bool verbose)
    {
        using var kit = new AdsKit(config: c => c.activeLogs = categories);
        kit.WaitUntilReady();

        Assert.Equal(verbose, kit.network.verboseLogging);
        Assert.Equal(verbose, kit.host.LogEntries.Any(static e => e.message.StartsWith("[AdNetwork] ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("too-short")]
    [InlineData("k3Y_9f-QxT2mB7vLwR4nZ8cH1dJ6sA0pE5uG3yK9iO2tV7bN4mX1qW8zF6hC0jL5rD3aS9gU2eY7oI4pT1w+n0")]
    public void ABadSdkKeyIsReportedWithoutShowingItAndEveryRequestIsRefused(string key)
    {
        using var kit = new AdsKit(sdkKey: key);
        kit.host.RunFor(3f);
        var results = new List<bool>();

        Assert.False(kit.network.IsInitialized());
        var error = Assert.Single(kit.host.LogEntries, static e => e.level == LogLevel.Error);
        Assert.StartsWith("[AdNetwork]", error.message);
        // Each string contains the empty string, so this check could only fail for the empty key
        // and is skipped there.
        if (key != "") Assert.DoesNotContain(key, error.message);
        // The callback gets its false inside the call; no host step is needed before the list is
        // read.
        Assert.False(kit.ads.ShowRewarded(results.Add));
        Assert.Equal([false], results);
    }

    [Fact]
    public void TheBannerShowsWithItsStripIsCountedOnEveryLoadAndHidesOnRequest()
    {
        using var kit = new AdsKit(config: static c => c.BannerDisplayOnInit = true, settings: static s => s.bannerRefresh = 4f);
        kit.WaitUntilReady();
        var overlay = kit.network.overlay;

        Assert.True(overlay.bannerShown);
        Assert.True(kit.ads.iBanner!.sceneObject.activeSelf);
        Assert.Equal(1, kit.session.events["banner_show"]);
        // A refresh every 4 s plus 0.6 s for loading gives exactly one more banner. A third would
        // need more than 8 s, so the counts of 2 are exact.
        kit.host.RunFor(4.6f);
        Assert.Equal(2, kit.session.events["banner_show"]);
        Assert.Equal(2, kit.session.ads_banner.Count);
        Assert.All(kit.session.ads_banner, static r => Assert.Equal((AdsKit.BANNER, "MY_BANNER_PLACEMENT"), (r.ad_unit_id, r.placement)));

        Assert.True(kit.host.PressButton(AdsKit.BANNER_AD));
        Assert.Equal(1, kit.session.events["banner_click"]);

        kit.ads.HideBanner(true);
        Assert.False(overlay.bannerShown);
        Assert.False(kit.ads.iBanner.sceneObject.activeSelf);
        // The same press succeeded while the banner was up, so this false shows that hiding also
        // takes away the tap target.
        Assert.False(kit.host.PressButton(AdsKit.BANNER_AD));
    }

    [Fact]
    public void WhenNoConsentDialogAppliesThePrivacyEntryOpensThePrivacyPage()
    {
        using var kit = new AdsKit(settings: static s => s.consentDialogState = ConsentDialogState.DoesNotApply);
        kit.WaitUntilReady();

        kit.ads.DisplayGDPR();

        Assert.Equal(["https://fendrel.example/privacy"], kit.urls.opened);
        Assert.False(kit.consentDialog.shown);
    }

    [Fact]
    public void ThePrivacyEntryOpensTheConsentDialogOverAHiddenBannerAndPassesTheNewChoiceOnAtOnce()
    {
        // The banner is up from the start so that the test can see it go away under the dialog and
        // come back afterwards.
        using var kit = new AdsKit(config: static c => c.BannerDisplayOnInit = true);
        kit.WaitUntilReady();
        Assert.True(kit.network.hasUserConsent);

        kit.ads.DisplayGDPR();
        Assert.True(kit.consentDialog.shown);
        Assert.False(kit.network.overlay.bannerShown);
        Assert.Empty(kit.urls.opened);

        Assert.True(kit.host.PressButton(ConsentDialog.ROOT + "Step1/No"));
        Assert.True(kit.host.PressButton(ConsentDialog.ROOT + "Step2/Next"));
        // The switch is changed while step 3 is open and before Accept, the press after which the
        // new choice is in force. No host step follows it, so the network must have the value by
        // the time the press returns.
        kit.consentDialog.manager.togAds.isOn = false;
        Assert.True(kit.host.PressButton(ConsentDialog.ROOT + "Step3/Accept"));

        Assert.False(kit.consentDialog.shown);
        Assert.False(kit.network.hasUserConsent);
        Assert.True(kit.network.overlay.bannerShown);
    }
}
