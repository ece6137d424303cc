namespace Fendrel.PlayKit;

/// <summary>
/// The ad-mediation SDK: start-up, consent, the banner, and one interstitial and one rewarded ad per unit id.
/// Every callback arrives on the main thread, in a later frame than the call that caused it.
/// </summary>
public interface IAdMediation
{
    /// <summary>Start-up finished; carries the consent-dialog state and the player's country.</summary>
    event Action<AdSdkConfiguration>? OnSdkInitialized;

    AdFormatCallbacks interstitialCallbacks { get; }
    AdFormatCallbacks rewardedCallbacks { get; }
    AdFormatCallbacks bannerCallbacks { get; }

    /// <summary>A rewarded ad was watched to the end (ad unit id, ad info).</summary>
    event Action<string, AdInfo>? OnRewardedAdReceivedReward;

    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);
    void SetVerboseLogging(bool enabled);
    void Initialize();

    /// <summary>The start-up configuration; none before start-up has finished.</summary>
    AdSdkConfiguration? GetSdkConfiguration();

    void SetHasUserConsent(bool hasUserConsent);
    void SetIsAgeRestrictedUser(bool isAgeRestrictedUser);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerPlacement(string adUnitId, string placement);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    /// <summary>Opens the SDK's own debugging screen: its state, consent and each ad unit.</summary>
    void ShowMediationDebugger();
}
