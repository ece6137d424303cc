using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The single gate to advertising. It starts the attribution services and the ad-mediation SDK, passes the
/// player's ad consent, keeps one interstitial and one rewarded ad loaded, shows the banner, paces
/// interstitials by real time, stops game time and pauses the music while a full-screen ad is on screen, and
/// reports every display, click and paid impression to analytics. A build without ad unit ids starts nothing
/// and refuses every request at once.
/// </summary>
public sealed class AdsManager : BaseManager
{
    private const float LOADER_DEGREES_PER_SECOND = -270f;
    private const float LOAD_RETRY_DELAY = 2f;
    private const string BANNER_PLACEMENT = "MY_BANNER_PLACEMENT";
    private const string NOT_INIT = "[Ads] not init";

    static AdsManager() => Engine.Engine.RegisterStaticReset(static () =>
    {
        DATA_PRIVACY_URL = "";
        SDK_KEY = "";
    });

    /// <summary>The publisher's privacy-policy page, opened when no consent dialog applies; a per-build value.</summary>
    public static string DATA_PRIVACY_URL { get; private set; } = "";

    /// <summary>The mediation SDK key; a per-build value.</summary>
    public static string SDK_KEY { get; private set; } = "";

    /// <summary>Full-screen cover shown during the optional wait before an interstitial.</summary>
    public Image? iInterstitial;

    /// <summary>Spinner inside the cover.</summary>
    public Image? iLoader;

    /// <summary>Strip behind the banner, shown exactly while the banner is.</summary>
    public Image? iBanner;

    public bool rewardedVisible { get; private set; }
    public bool interstitialVisible { get; private set; }

    /// <summary>Continuation of the pending rewarded request; told whether the reward was earned.</summary>
    [NonSerialized] public Action<bool>? aRewarded;

    /// <summary>Continuation of the pending interstitial request.</summary>
    [NonSerialized] public Action? aInterstitial;

    private bool _finishRewarded;
    private float _delayInterstitial;
    private bool _isEnableRewarded;
    private bool _isEnableInterstitial;
    private bool _isEnableBanner;
    private bool _bannerHide = true;
    private bool _hasDataPrivacy;
    private bool _canDisplayInterstitial;
    private AdSdkConfiguration? _sdkConfiguration;
    private float _onDisplayTimeScale = 1f;
    private IAdMediation? _sdk;

    /// <summary>Seconds before an interstitial may show again; counts down in real time.</summary>
    public float delayInterstitial => _delayInterstitial;

    private FDConfig config => fdManager!.fdConfig;

    protected override void Awake()
    {
        base.Awake();
        iBanner?.sceneObject.SetActive(false);
        iInterstitial?.sceneObject.SetActive(false);
        var build = FDBuildSettings.Load();
        SDK_KEY = build.GetSdkKey();
        DATA_PRIVACY_URL = build.GetDataPrivacyUrl();

        if (fdManager is null || (GetInterstitialKey() == "" && GetRewardedKey() == "" && GetBannerKey() == ""))
        {
            FDConfig.LogWarning(NOT_INIT);
            return;
        }
        _sdk = GetComponentInChildren<LocalAdNetwork>(includeInactive: true);
        if (_sdk is null)
        {
            Log.Error("[Ads] no ad network under the ads manager; no ad will show");
            return;
        }
        fdManager.mmpManager?.Init(consentPending: true);
        _sdk.OnSdkInitialized += OnSdkInitialized;
        _sdk.SetSdkKey(SDK_KEY);
        _sdk.SetUserId(config.deviceKey);
        _sdk.SetVerboseLogging(config.activeLogs == FDLogCategories.ApplovinMax);
        _sdk.Initialize();
    }

    protected override void Update()
    {
        if (_delayInterstitial > 0f) _delayInterstitial -= Time.unscaledDeltaTime;
        if (iLoader is null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LOADER_DEGREES_PER_SECOND * MathF.PI / 180f * Time.deltaTime);
        iLoader.transform.localRotation = Quaternion.Normalize(iLoader.transform.localRotation * turn);
    }

    public string GetInterstitialKey() => (Application.isAndroidBranch ? config.AndroidInterstitial : config.IosInterstitial) ?? "";
    public string GetRewardedKey() => (Application.isAndroidBranch ? config.AndroidRewarded : config.IosRewarded) ?? "";
    public string GetBannerKey() => (Application.isAndroidBranch ? config.AndroidBanner : config.IosBanner) ?? "";

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        _sdkConfiguration = configuration;
        if (configuration.consentDialogState == ConsentDialogState.Applies) _hasDataPrivacy = true;
        InitConsent();
        InitBanner();
        InitInterstitial();
        InitRewarded();
        if (!IsConsentPending()) return;
        // Where the dialog applies, the player answers it before anything personal is sent.
        Log.Info("[Ads] the consent dialog applies and has not been answered: asking before play");
        DisplayGDPR();
    }

    /// <summary>
    /// True while the player may have to answer the consent dialog first: the mediation SDK has not said yet
    /// whether it applies, or it applies and the player has not answered. Meanwhile nothing personal is
    /// posted and ads are not personalised.
    /// </summary>
    public bool IsConsentPending() =>
        _sdk is not null
        && !fdManager!.dataManager!.HasGdprAnswer()
        && (_sdkConfiguration is null || _sdkConfiguration.consentDialogState == ConsentDialogState.Applies);

    /// <summary>
    /// Passes the stored consents to the SDK and the attribution services, or none while the player's answer is
    /// pending; the player is never age-restricted.
    /// </summary>
    private void InitConsent()
    {
        var data = fdManager!.dataManager!;
        var pending = IsConsentPending();
        _sdk!.SetHasUserConsent(data.GetGdprAds() && !pending);
        _sdk.SetIsAgeRestrictedUser(false);
        fdManager.mmpManager?.ReleaseConsent(pending);
    }

    private void InitBanner()
    {
        var key = GetBannerKey();
        if (key == "") return;
        _isEnableBanner = true;
        _sdk!.CreateBanner(key, BannerPosition.BottomCenter);
        _sdk.SetBannerPlacement(key, BANNER_PLACEMENT);
        var callbacks = _sdk.bannerCallbacks;
        callbacks.OnAdClickedEvent += (_, _) => fdManager!.analyticsManager?.BannerClick();
        callbacks.OnAdLoadedEvent += (_, _) => fdManager!.analyticsManager?.BannerShow();
        callbacks.OnAdRevenuePaidEvent += (_, info) => RecordRevenue(info, static s => s.ads_banner);
        if (config.BannerDisplayOnInit) HideBanner(false);
    }

    private void InitInterstitial()
    {
        if (GetInterstitialKey() == "") return;
        _isEnableInterstitial = true;
        _delayInterstitial = config.InterstitialInterval;
        var callbacks = _sdk!.interstitialCallbacks;
        callbacks.OnAdLoadFailedEvent += (_, _) => Invoke(LOAD_RETRY_DELAY, LoadInterstitial);
        callbacks.OnAdDisplayFailedEvent += (_, _, _) => OnInterstitialDisplayFailed();
        callbacks.OnAdDisplayedEvent += (_, _) => OnInterstitialDisplayed();
        callbacks.OnAdHiddenEvent += (_, _) => OnInterstitialHidden();
        callbacks.OnAdClickedEvent += (_, _) => fdManager!.analyticsManager?.InterstitialClick();
        callbacks.OnAdRevenuePaidEvent += (_, info) => RecordRevenue(info, static s => s.ads_interstitial);
        LoadInterstitial();
    }

    private void InitRewarded()
    {
        if (GetRewardedKey() == "") return;
        _isEnableRewarded = true;
        var callbacks = _sdk!.rewardedCallbacks;
        _sdk.OnRewardedAdReceivedReward += (_, _) => _finishRewarded = true;
        callbacks.OnAdLoadFailedEvent += (_, _) => Invoke(LOAD_RETRY_DELAY, LoadRewarded);
        callbacks.OnAdDisplayFailedEvent += (_, _, _) => OnRewardedDisplayFailed();
        callbacks.OnAdDisplayedEvent += (_, _) => OnRewardedDisplayed();
        callbacks.OnAdHiddenEvent += (_, _) => OnRewardedHidden();
        callbacks.OnAdClickedEvent += (_, _) => fdManager!.analyticsManager?.RewardedClick();
        callbacks.OnAdRevenuePaidEvent += (_, info) => RecordRevenue(info, static s => s.ads_rewarded);
        LoadRewarded();
    }

    private void LoadInterstitial() => _sdk!.LoadInterstitial(GetInterstitialKey());
    private void LoadRewarded() => _sdk!.LoadRewardedAd(GetRewardedKey());

    private void OnInterstitialDisplayed()
    {
        interstitialVisible = true;
        TimeScaleOff();
        fdManager!.analyticsManager?.InterstitialShow();
        fdManager.dataManager?.IncrementInterstitialsNb();
    }

    private void OnInterstitialHidden()
    {
        interstitialVisible = false;
        TimeScaleOn();
        ContinueAfterInterstitial();
        _delayInterstitial = config.InterstitialInterval;
    }

    // An ad that could not show is an ad that was not ready: the player's action goes on at once and the music
    // comes back. Game time was never stopped.
    private void OnInterstitialDisplayFailed() => ContinueAfterInterstitial();

    // The next interstitial loads, the music comes back, the cover goes and the player's action goes on.
    private void ContinueAfterInterstitial()
    {
        LoadInterstitial();
        fdManager!.soundManager?.UnPauseMusic();
        iInterstitial?.sceneObject.SetActive(false);
        var action = aInterstitial;
        aInterstitial = null;
        action?.Invoke();
    }

    private void OnRewardedDisplayFailed()
    {
        LoadRewarded();
        fdManager!.soundManager?.UnPauseMusic();
        var action = aRewarded;
        aRewarded = null;
        action?.Invoke(false);
    }

    private void OnRewardedDisplayed()
    {
        rewardedVisible = true;
        TimeScaleOff();
        fdManager!.analyticsManager?.RewardedShow();
        fdManager.dataManager?.IncrementRewardedsNb();
    }

    private void OnRewardedHidden()
    {
        rewardedVisible = false;
        TimeScaleOn();
        LoadRewarded();
        fdManager!.soundManager?.UnPauseMusic();
        var action = aRewarded;
        aRewarded = null;
        action?.Invoke(_finishRewarded);
    }

    private void RecordRevenue(AdInfo info, Func<SessionData, List<AdData>> list)
    {
        if (fdManager!.analyticsManager is not { } analytics) return;
        list(analytics.GetSession()).Add(new AdData
        {
            revenue = (float)info.revenue,
            country_code = _sdk!.GetSdkConfiguration()?.countryCode,
            network_name = info.networkName,
            network_placement = info.networkPlacement,
            placement = info.placement,
            ad_unit_id = info.adUnitIdentifier,
            creative_id = info.creativeIdentifier,
        });
    }

    /// <summary>
    /// Whether an interstitial would show now: not the run's first request, the format set up, the pacing
    /// delay over (or <paramref name="force"/>), the rating box not showing, and an ad ready.
    /// </summary>
    public bool IsInterstitial(bool force = false) =>
        _canDisplayInterstitial
        && _isEnableInterstitial
        && (_delayInterstitial <= 0f || force)
        && fdManager?.rateManager?.IsShow() != true
        && _sdk!.IsInterstitialReady(GetInterstitialKey());

    /// <summary>
    /// Asks for an interstitial before <paramref name="action"/>. Refused: the action runs at once and the answer is
    /// false. Otherwise the action runs once the ad closes. <paramref name="delai"/> below 0 shows no cover; from 0 the
    /// cover shows first, and above 0 the ad waits that many seconds of game time. <paramref name="force"/> ignores the pacing delay.
    /// </summary>
    public bool ShowInterstitial(Action action, float delai = -1f, bool force = false)
    {
        if (!IsInterstitial(force))
        {
            _canDisplayInterstitial = true;
            action();
            return false;
        }
        iInterstitial?.sceneObject.SetActive(delai >= 0f);
        fdManager!.soundManager?.PauseMusic();
        aInterstitial = action;
        if (delai <= 0f) _sdk!.ShowInterstitial(GetInterstitialKey());
        else Invoke(delai, () => _sdk!.ShowInterstitial(GetInterstitialKey()));
        return true;
    }

    /// <summary>Whether a rewarded ad is set up and ready.</summary>
    public bool IsRewardBasedVideo() => _isEnableRewarded && _sdk!.IsRewardedAdReady(GetRewardedKey());

    /// <summary>Asks for a rewarded ad; <paramref name="action"/> gets false at once when none is ready, else after the ad closes whether it was watched to the end.</summary>
    public bool ShowRewarded(Action<bool> action)
    {
        aRewarded = action;
        if (!IsRewardBasedVideo())
        {
            aRewarded = null;
            action(false);
            return false;
        }
        fdManager!.soundManager?.PauseMusic();
        _finishRewarded = false;
        _sdk!.ShowRewardedAd(GetRewardedKey());
        return true;
    }

    public bool IsInterstitialOrRewardedVisible() => rewardedVisible || interstitialVisible;

    /// <summary>The platform's app-tracking authorisation status; this platform takes the Android branch, which has none.</summary>
    public string GetAppTrackingStatus() => "";

    /// <summary>Hides (true) or shows (false) the banner.</summary>
    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner)
        {
            FDConfig.LogWarning(NOT_INIT);
            return;
        }
        _bannerHide = hide;
        if (hide) _sdk!.HideBanner(GetBannerKey());
        else _sdk!.ShowBanner(GetBannerKey());
        iBanner?.sceneObject.SetActive(!hide);
    }

    /// <summary>
    /// The settings panel's privacy entry: the privacy page when no consent dialog applies to the player, else the
    /// consent dialog (with the banner out of its way), whose choice reaches the SDK as soon as it closes.
    /// </summary>
    public void DisplayGDPR()
    {
        if (!_hasDataPrivacy)
        {
            Application.OpenURL(DATA_PRIVACY_URL);
            return;
        }
        var bannerWasShown = !_bannerHide;
        if (bannerWasShown) HideBanner(true);
        fdManager!.gdprManager!.Show(() =>
        {
            InitConsent();
            if (!bannerWasShown) return;
            HideBanner(true);
            HideBanner(false);
        });
    }

    /// <summary>The mediation SDK's debugging screen (the version line's double tap); nothing while no SDK was started.</summary>
    public void ShowMediationDebugger()
    {
        if (_sdk is null)
        {
            Log.Warning("[Ads] no ad network was started; no debugging screen");
            return;
        }
        _sdk.ShowMediationDebugger();
    }

    /// <summary>Saves the game time scale and stops game time.</summary>
    public void TimeScaleOff()
    {
        _onDisplayTimeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    /// <summary>Restores the game time scale saved by <see cref="TimeScaleOff"/>.</summary>
    public void TimeScaleOn() => Time.timeScale = _onDisplayTimeScale;
}
