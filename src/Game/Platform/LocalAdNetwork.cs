/*
 * Plays out ad mediation inside the process with three slots, for the interstitial, the rewarded
 * ad and the banner. Initialize checks the key and, after a delay, stores the configuration
 * without which Load refuses requests. A timer then runs FinishLoad, which settles the outcome and
 * reports it through the slot's callbacks. Show puts a ready full-screen ad in _showing, and
 * Update advances it until CloseFullscreen empties the slot, after which the next ad has to be
 * loaded anew. The banner skips Show: while it is switched on, Update reloads it by age.
 */
using System.Text.RegularExpressions;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// The local ad network behind <see cref="IAdMediation"/>: it starts after a short delay, fills load requests
/// with a latency and a fill rate, shows full-screen ads and the banner on its own canvas, and pays a revenue
/// per impression. <see cref="KitOptions.Ads"/> makes it fill as configured, never fill, or fail loads and
/// displays at random (drawn from a generator seeded by the engine's). Without a window (no
/// <see cref="KitOptions.Windowed"/>) full-screen ads close by themselves at the end of their duration;
/// in a window the player closes them. All its timers run on real time, so a stopped game clock never stalls an ad.
/// </summary>
public sealed partial class LocalAdNetwork : Behaviour, IAdMediation
{
    /// <summary>
    /// A full-screen slot goes Empty, Loading, Ready, Showing and back to Empty. The banner stops
    /// at Ready even while it is on screen, and a failed load returns to Empty.
    /// </summary>
    private enum SlotState { Empty, Loading, Ready, Showing }

    /// <summary>
    /// Holds one ad per format, not per ad unit id: loading a second id takes the slot over from
    /// the first.
    /// </summary>
    private sealed class Slot(string format, AdFormatCallbacks callbacks)
    {
        public readonly string format = format;
        public readonly AdFormatCallbacks callbacks = callbacks;
        public string adUnitId = "";
        public string placement = "";
        public SlotState state;
        /// <summary>
        /// Null until the first fill; a later failed load leaves the previous record and advertiser
        /// in place.
        /// </summary>
        public AdInfo? info;
        public string advertiser = "";
        public int look;

        /// <summary>What the wait for a load runs: made once, so a banner refreshed every half minute asks for nothing new.</summary>
        public Action finishLoad = null!;
    }

    /// <summary>The network's behaviour; loaded from the content at start-up unless set before.</summary>
    [NonSerialized] public AdNetworkSettings? settings;

    private readonly Slot _interstitial;
    private readonly Slot _rewarded;
    private readonly Slot _banner;
    private AdOverlay? _overlay;
    private RandomSource _random = new(0);
    private AdsMode _mode;
    private bool _closesByItself = true;
    private string _sdkKey = "";
    private bool _initStarted;
    private AdSdkConfiguration? _configuration;
    /// <summary>
    /// The interstitial or rewarded ad on screen, so the two can't overlap. _shownFor and
    /// _rewardGiven belong to it and are reset by Show.
    /// </summary>
    private Slot? _showing;
    private float _shownFor;
    private bool _rewardGiven;
    private bool _bannerShown;
    /// <summary>
    /// Seconds since the last refresh, show or hide, counted only while the banner is switched on
    /// and not loading.
    /// </summary>
    private float _bannerAge;
    private int _creatives;

    public LocalAdNetwork()
    {
        // Property initialisers run before the constructor body, so the callback objects exist
        // here, and each slot shares its object with the public property callers subscribe to.
        _interstitial = new Slot("INTER", interstitialCallbacks);
        _rewarded = new Slot("REWARDED", rewardedCallbacks);
        _banner = new Slot("BANNER", bannerCallbacks);
        // The foreach variable is new on each pass, so every delegate stays bound to its own slot.
        foreach (var slot in new[] { _interstitial, _rewarded, _banner }) slot.finishLoad = () => FinishLoad(slot);
    }

    public event Action<AdSdkConfiguration>? OnSdkInitialized;
    public event Action<string, AdInfo>? OnRewardedAdReceivedReward;

    public AdFormatCallbacks interstitialCallbacks { get; } = new();
    public AdFormatCallbacks rewardedCallbacks { get; } = new();
    public AdFormatCallbacks bannerCallbacks { get; } = new();

    public string userId { get; private set; } = "";
    public bool verboseLogging { get; private set; }
    public bool? hasUserConsent { get; private set; }
    public bool? isAgeRestrictedUser { get; private set; }

    /// <summary>Whether a full-screen ad is on screen now.</summary>
    public bool isShowingFullscreen => _showing is not null;

    /// <summary>
    /// Built on first use, so a call that needs the canvas works whether or not Awake has run.
    /// </summary>
    internal AdOverlay overlay => _overlay ??= new AdOverlay(transform, ClickFullscreen, CloseFullscreen, ClickBanner);

    protected override void Awake() => _ = overlay;

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyPattern();

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey;

    public void SetUserId(string id) => userId = id;

    public void SetVerboseLogging(bool enabled) => verboseLogging = enabled;

    public void Initialize()
    {
        // Only the first call has an effect, so SetSdkKey must come before it.
        if (_initStarted) return;
        _initStarted = true;
        if (!SdkKeyPattern().IsMatch(_sdkKey))
        {
            Log.Error("[AdNetwork] the SDK key is missing or malformed (86 letters, digits, '_' or '-'); the network does not start");
            return;
        }
        settings ??= AdNetworkSettings.Load();
        _mode = KitOptions.Current.Ads;
        _closesByItself = !KitOptions.Current.Windowed;
        // Takes a single draw from the engine's generator as the seed; later ad draws then leave
        // the engine's own sequence alone.
        _random = new RandomSource(Engine.Random.Range(0, int.MaxValue));
        Verbose($"initializing, mode {_mode}");
        Invoke(settings.initDelay, FinishInitialize, unscaled: true);
    }

    private void FinishInitialize()
    {
        // Stored before the event is raised, so a handler can start loading ads at once.
        _configuration = new AdSdkConfiguration(settings!.consentDialogState, settings.countryCode);
        Verbose($"initialized: consent dialog {_configuration.consentDialogState}, country {_configuration.countryCode}");
        OnSdkInitialized?.Invoke(_configuration);
    }

    /// <summary>Whether start-up has finished.</summary>
    public bool IsInitialized() => _configuration is not null;

    public AdSdkConfiguration? GetSdkConfiguration() => _configuration;

    public void SetHasUserConsent(bool consent)
    {
        hasUserConsent = consent;
        Verbose($"user consent {consent}");
    }

    public void SetIsAgeRestrictedUser(bool restricted) => isAgeRestrictedUser = restricted;

    public void LoadInterstitial(string adUnitId) => Load(_interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => IsReady(_interstitial, adUnitId);
    public void ShowInterstitial(string adUnitId) => Show(_interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(_rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(_rewarded, adUnitId);
    public void ShowRewardedAd(string adUnitId) => Show(_rewarded, adUnitId);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // The id is recorded even when the load below is refused, because placement, show and hide
        // calls are matched against it.
        _banner.adUnitId = adUnitId;
        overlay.PlaceBanner(position);
        Load(_banner, adUnitId);
    }

    public void SetBannerPlacement(string adUnitId, string placement)
    {
        // FinishLoad copies the placement into the ad's record, so a change made after a fill
        // appears from the next fill on.
        if (adUnitId == _banner.adUnitId) _banner.placement = placement;
    }

    public void ShowMediationDebugger()
    {
        var consent = hasUserConsent switch { true => "given", false => "withdrawn", null => "not set" };
        var report = string.Join('\n',
            $"SDK: {(IsInitialized() ? "initialized" : _initStarted ? "starting" : "not started")}, mode {_mode}",
            $"Consent: {consent}, age-restricted {(isAgeRestrictedUser == true ? "yes" : "no")}",
            $"Consent dialog: {_configuration?.consentDialogState.ToString() ?? "unknown"}, country {_configuration?.countryCode ?? "unknown"}",
            Describe(_interstitial), Describe(_rewarded), Describe(_banner));
        overlay.ShowDebugger(report);
        Verbose("debugging screen opened");
    }

    private static string Describe(Slot slot) =>
        $"{slot.format}: {(slot.adUnitId.Length == 0 ? "no ad unit" : slot.adUnitId)}, {slot.state}";

    public void ShowBanner(string adUnitId) => SetBannerShown(adUnitId, true);
    public void HideBanner(string adUnitId) => SetBannerShown(adUnitId, false);

    private void SetBannerShown(string adUnitId, bool shown)
    {
        if (adUnitId != _banner.adUnitId)
        {
            Log.Warning($"[AdNetwork] no banner was created for this ad unit id; {(shown ? "show" : "hide")} ignored");
            return;
        }
        _bannerShown = shown;
        _bannerAge = 0f;
        // A null advertiser tells the overlay that no banner has filled yet; FinishLoad passes the
        // name once one does.
        overlay.ShowBanner(shown, _banner.info is null ? null : _banner.advertiser);
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        if (_showing is { } ad) Advance(ad, dt);
        // An Empty banner ages too, so a failed load is tried again after one refresh interval.
        if (!_bannerShown || _banner.state == SlotState.Loading) return;
        _bannerAge += dt;
        if (_bannerAge < settings!.bannerRefresh) return;
        _bannerAge = 0f;
        // Load ignores a repeated request for the same id unless the slot is Empty, so without
        // this the refresh would do nothing.
        _banner.state = SlotState.Empty;
        Load(_banner, _banner.adUnitId);
    }

    private void Advance(Slot ad, float dt)
    {
        _shownFor += dt;
        var s = settings!;
        if (ad == _rewarded)
        {
            // With a duration of 20 s, 5 s on screen gives a progress of 0.25 and 15 s left. In a
            // window the ad can stay open past its duration, so the values then go above 1 and
            // below 0.
            overlay.ShowRewardProgress(_shownFor / s.rewardedDuration, s.rewardedDuration - _shownFor);
            if (!_rewardGiven && _shownFor >= s.rewardedDuration)
            {
                // Set before the event so that the reward is paid once per showing, however long
                // the ad stays open.
                _rewardGiven = true;
                Verbose("reward received");
                OnRewardedAdReceivedReward?.Invoke(ad.adUnitId, ad.info!);
            }
            if (_closesByItself && _rewardGiven) CloseFullscreen();
            return;
        }
        overlay.ShowCloseCountdown(s.interstitialCloseDelay - _shownFor);
        if (_closesByItself && _shownFor >= s.interstitialDuration) CloseFullscreen();
    }

    private void Load(Slot slot, string adUnitId)
    {
        // The slot is left untouched here, so the caller has to ask again once start-up has
        // finished.
        if (_configuration is null)
        {
            FailNotStarted(slot, adUnitId);
            return;
        }
        // A repeated request for an ad that is loading, ready or showing is dropped without a
        // callback.
        if (slot.state != SlotState.Empty && slot.adUnitId == adUnitId) return;
        slot.adUnitId = adUnitId;
        slot.state = SlotState.Loading;
        if (verboseLogging) Verbose($"loading {slot.format}"); // the banner asks every half minute: no line, no string
        Invoke(_random.Range(settings!.loadLatencyMin, settings.loadLatencyMax), slot.finishLoad, unscaled: true);
    }

    // A method of its own, so only a load that fails pays for the wait that remembers the slot.
    private void FailNotStarted(Slot slot, string adUnitId) =>
        Invoke(0f, () => slot.callbacks.LoadFailed(adUnitId, new AdError(AdError.NOT_INITIALIZED, "the network has not started")), unscaled: true);

    private void FinishLoad(Slot slot)
    {
        // Taking over a loading slot with another id leaves two waits running. The first to end
        // completes the load under the newer id; the second finds the slot no longer Loading and
        // stops here.
        if (slot.state != SlotState.Loading) return;
        if (LoadError() is { } error)
        {
            // Emptied before the callback, so a handler can request the next load from inside it.
            slot.state = SlotState.Empty;
            Verbose($"{slot.format} failed to load: {error.message}");
            slot.callbacks.LoadFailed(slot.adUnitId, error);
            return;
        }
        var s = settings!;
        slot.state = SlotState.Ready;
        slot.look = _random.Range(0, 1 << 16);
        // The remainder keeps the index in range: look 10 with 4 advertisers picks index 2. An
        // empty list would mean dividing by zero, so the network's name stands in.
        slot.advertiser = s.advertisers.Length == 0 ? s.networkName : s.advertisers[slot.look % s.advertisers.Length];
        slot.info = new AdInfo
        {
            adUnitIdentifier = slot.adUnitId,
            networkName = s.networkName,
            networkPlacement = slot.format.ToLowerInvariant() + "_main",
            placement = slot.placement,
            creativeIdentifier = $"{slot.format.ToLowerInvariant()}-{++_creatives:D4}",
            revenue = slot == _interstitial ? s.interstitialRevenue : slot == _rewarded ? s.rewardedRevenue : s.bannerRevenue,
        };
        Verbose($"{slot.format} loaded");
        // State and record are already set, so a handler can show the ad straight away.
        slot.callbacks.Loaded(slot.adUnitId, slot.info);
        if (slot != _banner) return;
        if (_bannerShown) overlay.ShowBanner(true, slot.advertiser);
        // Banner revenue is reported with each fill, whereas full-screen ads report theirs after
        // Displayed.
        slot.callbacks.RevenuePaid(slot.adUnitId, slot.info);
    }

    /// <summary>
    /// Returns null when the load succeeds. Flaky mode must pass both checks: with a fail rate of
    /// 0.25 and a fill rate of 0.8, a first draw of 0.3 passes, but a second of 0.8 is no fill. A
    /// fill rate of 1 skips its draw.
    /// </summary>
    private AdError? LoadError()
    {
        var s = settings!;
        if (_mode == AdsMode.None) return new AdError(AdError.NO_FILL, "no fill");
        if (_mode == AdsMode.Flaky && _random.value < s.flakyLoadFailRate) return new AdError(AdError.NETWORK_ERROR, "network error");
        if (s.fillRate < 1f && _random.value >= s.fillRate) return new AdError(AdError.NO_FILL, "no fill");
        return null;
    }

    private bool IsReady(Slot slot, string adUnitId) => slot.state == SlotState.Ready && slot.adUnitId == adUnitId;

    private void Show(Slot slot, string adUnitId)
    {
        // A refusal changes neither the slot nor the ad on screen; the caller learns of it through
        // DisplayFailed on a later frame.
        if (_showing is not null || !IsReady(slot, adUnitId))
        {
            var info = new AdInfo { adUnitIdentifier = adUnitId, networkName = settings?.networkName ?? "" };
            Invoke(0f, () => slot.callbacks.DisplayFailed(adUnitId, new AdError(AdError.NOT_READY, "no ad is ready"), info), unscaled: true);
            return;
        }
        // Kept in a local so the delayed callbacks report this ad even if the slot has been
        // refilled by then.
        var ad = slot.info!;
        if (_mode == AdsMode.Flaky && _random.value < settings!.flakyDisplayFailRate)
        {
            // A failed display uses up the ad and pays no revenue; a new load is needed.
            slot.state = SlotState.Empty;
            Verbose($"{slot.format} failed to display");
            Invoke(0f, () => slot.callbacks.DisplayFailed(adUnitId, new AdError(AdError.DISPLAY_FAILED, "the ad could not be displayed"), ad), unscaled: true);
            return;
        }
        slot.state = SlotState.Showing;
        _showing = slot;
        _shownFor = 0f;
        _rewardGiven = false;
        overlay.ShowFullscreen(slot.advertiser, slot.look, rewarded: slot == _rewarded);
        Verbose($"{slot.format} displayed");
        // isShowingFullscreen is already true at this point, while Displayed and then RevenuePaid
        // wait for the timer, so callers don't get a callback inside their own call.
        Invoke(0f, () =>
        {
            slot.callbacks.Displayed(adUnitId, ad);
            slot.callbacks.RevenuePaid(adUnitId, ad);
        }, unscaled: true);
    }

    /// <summary>The close button: ends the full-screen ad on screen.</summary>
    private void CloseFullscreen()
    {
        if (_showing is not { } ad) return;
        // Cleared before Hidden runs, so a handler can load the next ad and a second close does
        // nothing. Advance also stops here, so a rewarded ad closed early never pays its reward.
        _showing = null;
        ad.state = SlotState.Empty;
        overlay.HideFullscreen();
        Verbose($"{ad.format} hidden{(ad == _rewarded && !_rewardGiven ? " before the reward" : "")}");
        ad.callbacks.Hidden(ad.adUnitId, ad.info!);
    }

    private void ClickFullscreen()
    {
        if (_showing is not { } ad) return;
        Verbose($"{ad.format} clicked");
        ad.callbacks.Clicked(ad.adUnitId, ad.info!);
    }

    private void ClickBanner()
    {
        // Clicks during a refresh are dropped, since the record then still describes the previous
        // fill.
        if (_banner.state != SlotState.Ready) return;
        Verbose("BANNER clicked");
        _banner.callbacks.Clicked(_banner.adUnitId, _banner.info!);
    }

    private void Verbose(string message)
    {
        if (verboseLogging) Log.Info("[AdNetwork] " + message);
    }
}
