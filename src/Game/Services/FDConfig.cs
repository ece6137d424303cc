using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// The kit's configuration record, authored with the game in the "FDConfigData" asset. Per-build keys and ids
/// are not kept in the asset but in the build settings (see <see cref="FDBuildSettings"/>).
/// </summary>
public sealed class FDConfig
{
    public const string AssetName = "FDConfigData";
    public const string VERSION = "1.30.0";

    public string? gameFdId;
    public bool Vibration;
    public bool VibrationDebugLog;
    public bool SoundEffect;
    public bool SoundMusic;
    public bool NotifAuthorizationAlert = true;
    public bool NotifAuthorizationBadge = true;
    public bool NotifAuthorizationSound = true;
    public Notification[] NotificationsAuto = [];
    public int ABVersion = 1;
    public string ABForcedSample = "";
    public string[] ABSamples = [];
    public bool ABDebugLog = true;
    public bool RateBoxShow;
    public bool BannerDisplayOnInit = true;
    public bool BannerDisplayOnInitEditor = true;
    public float InterstitialInterval = 20f;
    public FDLogCategories activeLogs;
    public string? Name;
    public string? FbAppId;
    public string appleId = "";
    public bool MmpAdjust = true;
    public string? MmpAdjustAppToken;
    public bool MmpTenjin = true;
    public string AdMobAndroidAppId = "";
    public string AdMobIosAppId = "";
    public string? IosInterstitial;
    public string? IosRewarded;
    public string? IosBanner;
    public string? AndroidInterstitial;
    public string? AndroidRewarded;
    public string? AndroidBanner;
    public string? AmazonIosAppID;
    public string? AmazonIosInterstitial;
    public string? AmazonIosRewarded;
    public string? AmazonIosBanner;
    public string? AmazonAndroidAppID;
    public string? AmazonAndroidInterstitial;
    public string? AmazonAndroidRewarded;
    public string? AmazonAndroidBanner;

    /// <summary>A local notification to schedule automatically.</summary>
    public sealed class Notification
    {
        public string? key;
        public string? title;
        public string? message;
        public int minutes;
        public bool repeats;
        public bool optionAlert = true;
        public bool optionSound = true;
        public bool optionBadge = true;
        public int numberBadge;
    }

    /// <summary>The device's unique identifier as the platform reports it.</summary>
    public string deviceKey => SystemInfo.deviceUniqueIdentifier;

    /// <summary>The application's bundle identifier.</summary>
    public static string GetAndroidId() => Application.identifier;

    /// <summary>Loads the configuration asset with this build's settings applied; none when the asset is missing.</summary>
    public static FDConfig? Create()
    {
        var config = Resources.LoadJson(AssetName, ContentRecordJson.Default.FDConfig);
        if (config is null) return null;
        FDBuildSettings.Load().ApplyTo(config);
        return config;
    }

    public static void LogWarning(string message) => Log.Warning("[PlayKit][CONFIG]" + message);
}
