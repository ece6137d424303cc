using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// The kit with its ads manager on the local ad network, on a small content folder of its own: ad units and an SDK
/// key in the build settings, and a network that starts in half a second, fills every request in half a second,
/// runs interstitials for 5 s (closable after 3 s) and rewarded videos for 10 s. The hub also carries the rating
/// box, the consent dialog and an attribution recorder; the ads manager has its cover, spinner and banner strip.
/// </summary>
public sealed class AdsKit : IDisposable
{
    public const string SDK_KEY = "k3Y_9f-QxT2mB7vLwR4nZ8cH1dJ6sA0pE5uG3yK9iO2tV7bN4mX1qW8zF6hC0jL5rD3aS9gU2eY7oI4pT1wMn0";
    public const string INTERSTITIAL = "inter-unit";
    public const string REWARDED = "rewarded-unit";
    public const string BANNER = "banner-unit";
    public const string CLOSE = "FDManager/AdsManager/AdNetwork/AdCanvas/Fullscreen/Close";
    public const string CARD = "FDManager/AdsManager/AdNetwork/AdCanvas/Fullscreen/Card";
    public const string BANNER_AD = "FDManager/AdsManager/AdNetwork/AdCanvas/Banner";

    private readonly TempFolder _content = new();

    /// <param name="config">Changes to a configuration with the three ad units, banner off at start and a 45 s interval.</param>
    /// <param name="settings">Changes to the network's settings, made before it starts.</param>
    /// <param name="sdkKey">The build's SDK key.</param>
    public AdsKit(Action<FDConfig>? config = null, Action<AdNetworkSettings>? settings = null, AdsMode mode = AdsMode.Normal,
        bool windowed = false, string sdkKey = SDK_KEY)
    {
        _content.Write("BuildSettings.json", $$"""{ "SDK_KEY": "{{sdkKey}}", "DATA_PRIVACY_URL": "https://fendrel.example/privacy" }""");
        urls = new RecordingUrlOpener();
        host = new HeadlessHost(new EngineOptions
        {
            ContentDirectory = _content.Path, DeveloperBuild = true, UrlOpener = urls, Seed = 3,
            GameOptions = new KitOptions { Ads = mode, Windowed = windowed },
        });

        var fdConfig = KitScene.Config(c =>
        {
            c.AndroidInterstitial = INTERSTITIAL;
            c.AndroidRewarded = REWARDED;
            c.AndroidBanner = BANNER;
            c.BannerDisplayOnInit = false;
            c.InterstitialInterval = 45f;
            config?.Invoke(c);
        });
        var hub = KitScene.HubTree(fdConfig);
        var adsObject = KitScene.Child(hub, "AdsManager");
        var manager = adsObject.AddComponent<AdsManager>();
        manager.iInterstitial = Picture(adsObject, "Cover");
        manager.iLoader = Picture(manager.iInterstitial.sceneObject, "Loader");
        manager.iBanner = Picture(adsObject, "BannerStrip");
        network = KitScene.Child(adsObject, "AdNetwork").AddComponent<LocalAdNetwork>();
        network.settings = new AdNetworkSettings
        {
            initDelay = 0.5f,
            fillRate = 1f,
            loadLatencyMin = 0.5f,
            loadLatencyMax = 0.5f,
            interstitialCloseDelay = 3f,
            interstitialDuration = 5f,
            rewardedDuration = 10f,
            countryCode = "FR",
            consentDialogState = ConsentDialogState.Applies,
        };
        settings?.Invoke(network.settings);
        KitScene.Child(hub, "RateManager").AddComponent<RateManager>();
        consentDialog = ConsentDialog.Build(KitScene.Child(hub, "GdprManager"));
        mmp = hub.GetComponentInChildren<RecordingMmp>(includeInactive: true)!;
        hub.GetComponentInChildren<MmpManager>()!._mmps.Add(mmp);

        var game = new SceneObject("Game");
        game.AddComponent<DataManager>();
        AnsweredConsent.Store();
        host.Engine.LoadScene("Test", [game, hub]);
        this.hub = hub.GetComponent<FDManager>()!;
    }

    public readonly HeadlessHost host;
    public readonly FDManager hub;
    public readonly LocalAdNetwork network;
    public readonly RecordingMmp mmp;
    public readonly ConsentDialog consentDialog;
    public readonly RecordingUrlOpener urls;

    public AdsManager ads => hub.adsManager!;
    public SessionData session => hub.analyticsManager!.GetSession();

    /// <summary>Runs until the network has started and both full-screen formats are loaded.</summary>
    public void WaitUntilReady()
    {
        var ready = host.RunUntil(() => network.IsInterstitialReady(INTERSTITIAL) && network.IsRewardedAdReady(REWARDED), 5f);
        Assert.True(ready, "the network did not fill both formats");
    }

    /// <summary>Ready, with the run's first interstitial request refused and the pacing delay used up.</summary>
    public void WaitUntilAnInterstitialCanShow()
    {
        WaitUntilReady();
        var ran = 0;
        Assert.False(ads.ShowInterstitial(() => ran++));
        Assert.Equal(1, ran);
        host.RunFor(ads.delayInterstitial + 0.1f);
    }

    private static Image Picture(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, isRectTransform: true);
        obj.transform.SetParent(parent.transform);
        return obj.AddComponent<Image>();
    }

    public void Dispose()
    {
        host.Dispose();
        _content.Dispose();
    }
}
