using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// The local rating popup. It shows itself from the third request of a run onwards, at most once per run,
/// and never again once the player rated or declined; it stays on screen until <see cref="Rate"/>,
/// <see cref="Later"/> or <see cref="Never"/>. The player's final answer is kept in the preferences.
/// </summary>
public sealed class LocalRatingPopup : IRatingPopup
{
    public const string ANSWERED = "FD_RATE_ANSWERED";
    private const int REQUESTS_BEFORE_SHOWING = 3;

    private int _requests;
    private bool _shownThisRun;

    public string iosAppId { get; set; } = "";
    public string androidBundleId { get; set; } = "";
    public bool isShowing { get; private set; }

    /// <summary>The store page the popup sends the player to.</summary>
    public string storeUrl => Application.isAndroidBranch
        ? "https://play.google.com/store/apps/details?id=" + androidBundleId
        : "https://apps.apple.com/app/id" + iosAppId;

    public void Show()
    {
        _requests++;
        if (isShowing || _shownThisRun || Prefs.GetInt(ANSWERED, 0) == 1 || _requests < REQUESTS_BEFORE_SHOWING) return;
        Open();
    }

    public void ForceShow()
    {
        if (!isShowing) Open();
    }

    /// <summary>The player chose to rate: the store page opens and the popup is not offered again.</summary>
    public void Rate()
    {
        if (!Close()) return;
        Prefs.SetInt(ANSWERED, 1);
        Application.OpenURL(storeUrl);
    }

    /// <summary>The player put it off: it may come back in a later run.</summary>
    public void Later() => Close();

    /// <summary>The player declined for good.</summary>
    public void Never()
    {
        if (Close()) Prefs.SetInt(ANSWERED, 1);
    }

    private void Open()
    {
        isShowing = true;
        _shownThisRun = true;
        Log.Info("[Rate] rating popup shown");
    }

    private bool Close()
    {
        if (!isShowing) return false;
        isShowing = false;
        return true;
    }
}
