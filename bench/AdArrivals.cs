using Fendrel.PlayKit;

namespace Fendrel.Bench;

/// <summary>
/// Notes the frames in which the ad network answered a load (the banner is refreshed every half minute):
/// a new ad brings its record and the revenue row kept for the session, allocation that comes with the ad,
/// not with the fight.
/// </summary>
internal sealed class AdArrivals
{
    private bool _arrived;

    public AdArrivals(Engine.Engine engine)
    {
        foreach (var root in engine.Scene.RootObjects)
        foreach (var network in root.GetComponentsInChildren<LocalAdNetwork>(includeInactive: true))
        foreach (var callbacks in new[] { network.bannerCallbacks, network.interstitialCallbacks, network.rewardedCallbacks })
        {
            callbacks.OnAdLoadedEvent += (_, _) => _arrived = true;
            callbacks.OnAdLoadFailedEvent += (_, _) => _arrived = true;
        }
    }

    public int Frames { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>True when an ad arrived in the frame just run, whose <paramref name="bytes"/> are then set aside.</summary>
    public bool AfterFrame(long bytes)
    {
        if (!_arrived) return false;
        _arrived = false;
        Frames++;
        Bytes += bytes;
        return true;
    }
}
