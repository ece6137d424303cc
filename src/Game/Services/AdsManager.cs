using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// The single gate to advertising. This build has no ad unit ids and starts no mediation SDK and no
/// attribution services, so no ad format is ever set up: every interstitial request is refused and runs
/// its continuation at once, and every rewarded request receives false at once.
/// </summary>
public sealed class AdsManager : BaseManager
{
    private const float LOADER_DEGREES_PER_SECOND = -270f;

    /// <summary>Full-screen cover shown during the optional wait before an interstitial.</summary>
    public Image? iInterstitial;

    /// <summary>Spinner inside the cover.</summary>
    public Image? iLoader;

    /// <summary>Strip behind the banner.</summary>
    public Image? iBanner;

    public bool rewardedVisible { get; private set; }
    public bool interstitialVisible { get; private set; }

    /// <summary>Continuation of the last rewarded request.</summary>
    [NonSerialized] public Action<bool>? aRewarded;

    protected override void Awake()
    {
        base.Awake();
        iBanner?.sceneObject.SetActive(false);
        iInterstitial?.sceneObject.SetActive(false);
        Log.Warning("[Ads] not init");
    }

    protected override void Update()
    {
        if (iLoader is null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LOADER_DEGREES_PER_SECOND * MathF.PI / 180f * Time.deltaTime);
        iLoader.transform.localRotation = Quaternion.Normalize(iLoader.transform.localRotation * turn);
    }

    /// <summary>
    /// Asks for an interstitial before <paramref name="action"/>. Refused (no format is set up): the action
    /// runs at once and the answer is false.
    /// </summary>
    public bool ShowInterstitial(Action action, float delai = -1f, bool force = false)
    {
        action();
        return false;
    }

    /// <summary>Asks for a rewarded ad. None is ever ready: <paramref name="action"/> receives false at once and the answer is false.</summary>
    public bool ShowRewarded(Action<bool> action)
    {
        aRewarded = action;
        action(false);
        return false;
    }

    /// <summary>Whether an interstitial would show now; never, as no format is set up.</summary>
    public bool IsInterstitial(bool force = false) => false;

    /// <summary>Whether a rewarded ad is enabled and ready; never, as no format is set up.</summary>
    public bool IsRewardBasedVideo() => false;

    public bool IsInterstitialOrRewardedVisible() => rewardedVisible || interstitialVisible;

    /// <summary>Seconds before an interstitial may show again.</summary>
    public float delayInterstitial => 0f;

    /// <summary>The platform's app-tracking authorisation status; always empty on Android.</summary>
    public string GetAppTrackingStatus() => "";

    /// <summary>Hides (true) or shows (false) the banner.</summary>
    public void HideBanner(bool hide) => Log.Warning("[Ads] not init");

    /// <summary>The settings panel's privacy entry.</summary>
    public void DisplayGDPR() { }

    /// <summary>Saves the game time scale and stops game time.</summary>
    public void TimeScaleOff() { }

    /// <summary>Restores the game time scale saved by <see cref="TimeScaleOff"/>.</summary>
    public void TimeScaleOn() { }
}
