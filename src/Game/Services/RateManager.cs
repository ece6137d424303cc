using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>Drives the store-rating popup: its store ids, when it shows, and whether it is on screen.</summary>
public sealed class RateManager : BaseManager
{
    /// <summary>The rating popup package's single instance.</summary>
    [NonSerialized] public IRatingPopup popup = new LocalRatingPopup();

    protected override void Start()
    {
        var config = fdManager!.fdConfig;
        if (!config.RateBoxShow) return;
        popup.iosAppId = config.appleId;
        popup.androidBundleId = FDConfig.GetAndroidId();
    }

    /// <summary>True while the rating popup is on screen.</summary>
    public bool IsShow() => popup.isShowing;

    /// <summary>Shows the popup now with <paramref name="force"/>; otherwise the popup decides by its own conditions.</summary>
    public void Show(bool force)
    {
        if (force) popup.ForceShow();
        else popup.Show();
    }

    public void OnGameFinished(bool levelComplete)
    {
        if (fdManager!.fdConfig.RateBoxShow && levelComplete) Show(false);
    }
}
