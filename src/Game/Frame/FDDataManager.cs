/*
 * Keeps the player's settings and lifetime counters as key/value entries, read and written through
 * the typed accessors of the base class. Getters supply a default when a key is absent, so nothing
 * is written until a setter, toggle or counter runs, except the first-run time, which Awake
 * stores. The three counters share one increment routine, which saves the new count and then
 * reports milestones through the hub's mmpManager. Time comes from the hub's replaceable calendar.
 */
using System.Globalization;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// The kit's store: the player's settings, the advertising id, the first-run timestamp and three lifetime
/// counters that send an attribution event when they reach a milestone.
/// </summary>
[ExecutionOrder(-900)]
public sealed class FDDataManager : ADataManager
{
    /// <summary>
    /// These texts are the storage keys themselves: changing one leaves the value saved under the
    /// old text unread, and the getter falls back to its default.
    /// </summary>
    public static readonly string ADVERTISING_ID = "ADVERTISING_ID";
    public static readonly string VIBRATION = "VIBRATION";
    public static readonly string SOUNDEFFECT = "SOUNDEFFECT";
    public static readonly string SOUNDMUSIC = "SOUNDMUSIC";
    public static readonly string LANGUAGE = "LANGUAGE";
    public static readonly string GDPR_ADS = "GDPR_ADS";
    public static readonly string GDPR_ANALYTICS = "GDPR_ANALYTICS";
    public static readonly string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public static readonly string REWARDEDS_NB = "REWARDEDS_NB";
    public static readonly string TIMESTAMP = "TIMESTAMP";
    public static readonly string LEVEL_PLAYED = "LEVEL_PLAYED";
    /// <summary>
    /// Compared with 1 to give the starting switch state, so any other number means off.
    /// </summary>
    public static readonly int DEFAULT_VIBRATION = 1;
    public static readonly int DEFAULT_SOUNDEFFECT = 1;
    public static readonly int DEFAULT_SOUNDMUSIC = 1;

    private const string DEFAULT_LANGUAGE = "EN";

    /// <summary>
    /// Matched by equality against the new count, so the order of the numbers does not matter.
    /// </summary>
    private readonly int[] interstitialsWatchedMilestones = [10, 15, 20];
    private readonly int[] rewardedsWatchedMilestones = [2, 5, 7];
    private readonly int[] levelPlayedMilestones = [1, 5, 10, 20, 50];

    public FDDataManager() : base("", 1) { }

    protected override void Awake()
    {
        base.Awake();
        // Written only when absent; overwriting it on a later launch would restart the age that
        // GetDiffTimestamp computes.
        if (!HasKey(TIMESTAMP)) SetInt(TIMESTAMP, GetTimestamp());
    }

    public string GetAdvertisingId() => GetString(ADVERTISING_ID, "");
    public void SetAdvertisingId(string id) => SetString(ADVERTISING_ID, id);

    public bool GetVibration() => GetBool(VIBRATION, DEFAULT_VIBRATION == 1);
    /// <summary>
    /// Flips the effective value: with nothing stored the getter answers true, so the first toggle
    /// stores false.
    /// </summary>
    public void ToggleVibration() => SetBool(VIBRATION, !GetVibration());

    public bool GetSoundEffect() => GetBool(SOUNDEFFECT, DEFAULT_SOUNDEFFECT == 1);
    public void ToggleSoundEffect() => SetBool(SOUNDEFFECT, !GetSoundEffect());

    public bool GetSoundMusic() => GetBool(SOUNDMUSIC, DEFAULT_SOUNDMUSIC == 1);
    public void ToggleSoundMusic() => SetBool(SOUNDMUSIC, !GetSoundMusic());

    public string GetLanguage() => GetString(LANGUAGE, DEFAULT_LANGUAGE);
    public void SetLanguage(string lang) => SetString(LANGUAGE, lang);
    /// <summary>
    /// Tells a stored language from the fallback, which GetLanguage alone cannot do when it answers
    /// "EN".
    /// </summary>
    public bool HasLanguage() => HasKey(LANGUAGE);

    public bool GetGdprAds() => GetBool(GDPR_ADS, true);
    public void SetGdprAds(bool consent) => SetBool(GDPR_ADS, consent);

    public bool GetGdprAnalytics() => GetBool(GDPR_ANALYTICS, true);
    /// <summary>
    /// Storing either value, even false, creates the key that HasGdprAnswer looks for; SetGdprAds
    /// alone does not.
    /// </summary>
    public void SetGdprAnalytics(bool analytics) => SetBool(GDPR_ANALYTICS, analytics);

    /// <summary>True once the player has made a choice in the consent dialog (it stores both switches).</summary>
    public bool HasGdprAnswer() => HasKey(GDPR_ANALYTICS);

    public int GetInterstitialsNb() => GetInt(INTERSTITIALS_NB, 0);
    public void IncrementInterstitialsNb() => Increment(INTERSTITIALS_NB, interstitialsWatchedMilestones, "_interstitials_watched");

    public int GetRewardedsNb() => GetInt(REWARDEDS_NB, 0);
    public void IncrementRewardedsNb() => Increment(REWARDEDS_NB, rewardedsWatchedMilestones, "_rewardeds_watched");

    public int GetLevelPlayed() => GetInt(LEVEL_PLAYED, 0);
    public void IncrementLevelPlayed() => Increment(LEVEL_PLAYED, levelPlayedMilestones, "_level_played");

    /// <summary>Now, in whole seconds since 1970-01-01 UTC.</summary>
    public int GetTimestamp() => (int)(FDManager.Calendar.GetUtcNow().ToUnixTimeMilliseconds() / 1000);

    /// <summary>Seconds since the first run.</summary>
    public int GetDiffTimestamp() => GetTimestamp() - GetInt(TIMESTAMP, 0);

    private void Increment(string key, int[] milestones, string suffix)
    {
        var count = GetInt(key, 0) + 1;
        SetInt(key, count);
        // The count rises by one per call, so an exact match fires once per milestone: a stored 4
        // for levels becomes 5 and sends "5_level_played", while 6 sends nothing.
        if (Array.IndexOf(milestones, count) >= 0)
            fdManager?.mmpManager?.SendEvent(count.ToString(CultureInfo.InvariantCulture) + suffix);
    }
}
