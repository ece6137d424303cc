using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>How the local ad network behaves, read from the "Ads/AdNetwork" content file.</summary>
public sealed class AdNetworkSettings
{
    public const string AssetName = "Ads/AdNetwork";

    /// <summary>Real seconds between start-up and the initialized callback.</summary>
    [ValueRange(0, 60)] public float initDelay = 0.5f;

    /// <summary>Share of load requests that get an ad, 0..1.</summary>
    [ValueRange(0, 1)] public float fillRate = 1f;

    /// <summary>Real seconds a load takes, drawn between the two.</summary>
    [ValueRange(0, 60)] public float loadLatencyMin = 0.5f;
    [ValueRange(0, 60)] public float loadLatencyMax = 1.5f;

    /// <summary>Real seconds before an interstitial offers its close button, and before it closes by itself without a window.</summary>
    [ValueRange(0, 600)] public float interstitialCloseDelay = 3f;
    [ValueRange(0.5, 600)] public float interstitialDuration = 5f;

    /// <summary>Real seconds a rewarded video runs; the reward is earned at its end.</summary>
    [ValueRange(0.5, 600)] public float rewardedDuration = 10f;

    /// <summary>Real seconds between two banner loads while the banner shows.</summary>
    [ValueRange(1, 3600)] public float bannerRefresh = 30f;

    /// <summary>Revenue of one impression per format, in dollars.</summary>
    public double interstitialRevenue = 0.01;
    public double rewardedRevenue = 0.02;
    public double bannerRevenue = 0.0005;

    /// <summary>Share of loads and of displays that fail in the flaky mode, 0..1.</summary>
    [ValueRange(0, 1)] public float flakyLoadFailRate = 0.5f;
    [ValueRange(0, 1)] public float flakyDisplayFailRate = 0.3f;

    public ConsentDialogState consentDialogState = ConsentDialogState.DoesNotApply;
    public string countryCode = "US";
    public string networkName = "LocalNetwork";
    public string[] advertisers = ["Fendrel"];

    /// <summary>The settings file, or the defaults (with a warning) when the build has none.</summary>
    public static AdNetworkSettings Load()
    {
        if (Resources.LoadJson(AssetName, ContentRecordJson.Default.AdNetworkSettings) is { } settings) return settings;
        Log.Warning($"[AdNetwork] no valid \"{AssetName}\" settings file; the network runs on its defaults");
        return new AdNetworkSettings();
    }
}
