using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// The per-build keys, ids and tokens of the kit, read from the "BuildSettings" content file. An environment
/// variable named FENDREL_ + the field name in upper case (FENDREL_GAMEFDID, FENDREL_MMPADJUSTAPPTOKEN, ...)
/// overrides the file. Values left unset keep what the configuration asset holds.
/// </summary>
public sealed class FDBuildSettings
{
    public const string AssetName = "BuildSettings";
    private const string EnvironmentPrefix = "FENDREL_";

    public string? gameFdId;
    public string? FbAppId;
    public string? appleId;
    public string? MmpAdjustAppToken;
    public string? AdMobAndroidAppId;
    public string? AdMobIosAppId;
    public string? AndroidInterstitial;
    public string? AndroidRewarded;
    public string? AndroidBanner;
    public string? IosInterstitial;
    public string? IosRewarded;
    public string? IosBanner;
    public string? SDK_KEY;
    public string? DATA_PRIVACY_URL;

    /// <summary>The publisher backend's production base address (HTTPS, path ending in "/v"); empty for a build without one.</summary>
    public string? UrlProd;

    /// <summary>A local development backend's base address (plain HTTP, port 3000, path "/v").</summary>
    public string? UrlDev;

    /// <summary>The second attribution service's API key: 32 upper-case letters and digits.</summary>
    public string? TenjinApiKey;

    static FDBuildSettings() => Engine.Engine.RegisterStaticReset(static () => _loaded = null);

    private static FDBuildSettings? _loaded;

    /// <summary>The settings file of this run, read once for all the managers that need it; empty settings when the build has none.</summary>
    public static FDBuildSettings Load() => _loaded ??= Resources.LoadJson(AssetName, ContentRecordJson.Default.FDBuildSettings) ?? new FDBuildSettings();

    public void ApplyTo(FDConfig config)
    {
        config.gameFdId = Pick(nameof(gameFdId), gameFdId) ?? config.gameFdId;
        config.FbAppId = Pick(nameof(FbAppId), FbAppId) ?? config.FbAppId;
        config.appleId = Pick(nameof(appleId), appleId) ?? config.appleId;
        config.MmpAdjustAppToken = Pick(nameof(MmpAdjustAppToken), MmpAdjustAppToken) ?? config.MmpAdjustAppToken;
        config.AdMobAndroidAppId = Pick(nameof(AdMobAndroidAppId), AdMobAndroidAppId) ?? config.AdMobAndroidAppId;
        config.AdMobIosAppId = Pick(nameof(AdMobIosAppId), AdMobIosAppId) ?? config.AdMobIosAppId;
        config.AndroidInterstitial = Pick(nameof(AndroidInterstitial), AndroidInterstitial) ?? config.AndroidInterstitial;
        config.AndroidRewarded = Pick(nameof(AndroidRewarded), AndroidRewarded) ?? config.AndroidRewarded;
        config.AndroidBanner = Pick(nameof(AndroidBanner), AndroidBanner) ?? config.AndroidBanner;
        config.IosInterstitial = Pick(nameof(IosInterstitial), IosInterstitial) ?? config.IosInterstitial;
        config.IosRewarded = Pick(nameof(IosRewarded), IosRewarded) ?? config.IosRewarded;
        config.IosBanner = Pick(nameof(IosBanner), IosBanner) ?? config.IosBanner;
    }

    /// <summary>The ad-mediation SDK key of this build; empty when none.</summary>
    public string GetSdkKey() => Pick(nameof(SDK_KEY), SDK_KEY) ?? "";

    /// <summary>The publisher's privacy-policy page; empty when none.</summary>
    public string GetDataPrivacyUrl() => Pick(nameof(DATA_PRIVACY_URL), DATA_PRIVACY_URL) ?? "";

    /// <summary>The backend's base addresses, with the environment's overrides.</summary>
    public (string prod, string dev) BackendAddresses() => (Pick(nameof(UrlProd), UrlProd) ?? "", Pick(nameof(UrlDev), UrlDev) ?? "");

    /// <summary>The second attribution service's API key of this build; empty when none.</summary>
    public string GetTenjinApiKey() => Pick(nameof(TenjinApiKey), TenjinApiKey) ?? "";

    private static string? Pick(string field, string? fromFile) =>
        Environment.GetEnvironmentVariable(EnvironmentPrefix + field.ToUpperInvariant()) ?? fromFile;
}
