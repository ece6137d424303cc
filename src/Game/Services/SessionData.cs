/*
 * Carries one session's values without logic; its collections start empty, so entries can be added
 * without a null check.
 */
namespace Fendrel;

/// <summary>One play session as posted to the backend; field order is the wire order.</summary>
public sealed class SessionData
{
    public string? key;
    public bool is_first;
    public int nb_start;
    public int nb_win;
    public int nb_lose;
    public int playtime;
    public int time_load;
    public int time_no_ads;
    public int time_ads;
    public int fps;
    public int fps_no_ads;
    public int fps_ads;
    public string? app_tracking_status;
    public string? push_notif_status;
    /// <summary>
    /// TenjinManager.OnDeferredDeeplink sets is_init when the deep-link answer arrives, even if it
    /// holds no keys.
    /// </summary>
    public TenjinData? tenjin;
    public string? bundleID;
    public string? mmp;
    public string? mediation;
    public string? installerName;
    /// <summary>
    /// Names are unique keys: a repeated name needs its number updated, since Add would throw.
    /// </summary>
    public Dictionary<string, int> events = [];
    public List<GameData> games = [];
    public List<object> inApps = [];
    public List<AdData> ads_interstitial = [];
    public List<AdData> ads_rewarded = [];
    public List<AdData> ads_banner = [];
}
