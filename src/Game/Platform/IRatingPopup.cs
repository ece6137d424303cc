namespace Fendrel.PlayKit;

/// <summary>The store-rating popup: asks the player to rate the game in the store.</summary>
public interface IRatingPopup
{
    /// <summary>The store id of the iOS build.</summary>
    string iosAppId { get; set; }

    /// <summary>The bundle id of the Android build.</summary>
    string androidBundleId { get; set; }

    /// <summary>True while the popup is on screen.</summary>
    bool isShowing { get; }

    /// <summary>Shows the popup when its own display conditions allow it.</summary>
    void Show();

    /// <summary>Shows the popup now, whatever its conditions say.</summary>
    void ForceShow();
}
