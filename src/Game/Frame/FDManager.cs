/*
 * Sets up the kit at launch and then relays game starts and finishes to its services. Awake claims
 * the static instance, makes sure a configuration exists, looks up the child managers, and only
 * then counts the launch and queues events, because queuing needs mmpManager. Launch count, game
 * count, first day and retention flag live in Prefs and so carry over between runs, while
 * HasGameStarted lives in memory and pairs each start with one finish. Services may be null, so
 * calls to them are conditional.
 */
using System.Globalization;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>
/// The service hub: created once at launch, kept across scene loads, hands out the kit's service managers
/// (its children), counts launches and games, and queues the launch and retention attribution events.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class FDManager : BaseManager
{
    public const string VERSION = "0.1.0";
    private const string PLAYER_LAUNCH_COUNT = "FD_PLAYER_LAUNCH_COUNT";
    private const string PLAYER_GAME_COUNT = "FD_PLAYER_GAME_COUNT";
    private const string PLAYER_FIRST_DAY = "FD_PLAYER_FIRST_DAY";
    private const string PLAYER_RETENTION_D = "FD_PLAYER_RETENTION_D";
    /// <summary>
    /// Marks that no first day is stored yet; it must never be a text that could be a real date.
    /// </summary>
    private const string NO_DATE = "NoDate";

    // The first-day text is written and read back with one fixed culture, whatever the machine's.
    private static readonly CultureInfo DateCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// Puts the statics back to their starting values when the engine runs its resets. A leftover
    /// instance would make the next hub destroy itself in Awake, and a moved calendar would carry
    /// over.
    /// </summary>
    static FDManager() => Engine.Engine.RegisterStaticReset(static () =>
    {
        instance = null;
        Calendar = TimeProvider.System;
    });

    public static FDManager? instance { get; private set; }

    /// <summary>The calendar the launch days are read from; tests move it.</summary>
    internal static TimeProvider Calendar { get; set; } = TimeProvider.System;

    /// <summary>
    /// A configuration assigned before Awake is kept; otherwise Awake loads one, so it is not null
    /// afterwards.
    /// </summary>
    public FDConfig fdConfig = null!;

    public bool HasGameStarted { get; private set; }

    /// <summary>
    /// Filled by FindServices in Awake; null before that, or when the hub has no such child.
    /// </summary>
    public FDDataManager? dataManager { get; set; }
    public ABTestingManager? abTestingManager { get; set; }
    public AdsManager? adsManager { get; set; }
    public AnalyticsManager? analyticsManager { get; set; }
    public FBManager? fbManager { get; set; }
    public GdprManager? gdprManager { get; set; }
    public I18nManager? i18nManager { get; set; }
    public MmpManager? mmpManager { get; set; }
    public NoInternetManager? noInternetManager { get; set; }
    public PushNotificationManager? pushNotificationManager { get; set; }
    public RateManager? rateManager { get; set; }
    public RequestManager? requestManager { get; set; }
    public SettingManager? settingManager { get; set; }
    public SoundManager? soundManager { get; set; }
    public VibrationManager? vibrationManager { get; set; }

    protected override void Awake()
    {
        // A second hub removes itself before touching Prefs, so it neither counts a launch nor
        // queues events.
        if (instance is not null)
        {
            DestroyImmediate(sceneObject);
            return;
        }
        instance = this;
        base.Awake();
        DontDestroyOnLoad(sceneObject);
        fdConfig ??= LoadConfig();
        // Must come before the queue calls below: without mmpManager they drop their event.
        FindServices();

        // The stored count includes the current launch, so it reads 1 throughout the first run. A
        // stored 19 becomes 20 here and queues the event, on that launch only.
        var launches = GetPlayerLaunchCount() + 1;
        Prefs.SetInt(PLAYER_LAUNCH_COUNT, launches);
        if (launches == 20) QueueAttributionEvent("20_game_launch");
        QueueRetentionEvent(1);

        // Outside developer builds the logging switches are forced off, whatever the configuration
        // says.
        if (!Application.isDeveloperBuild)
        {
            fdConfig.activeLogs = 0;
            fdConfig.ABDebugLog = false;
        }
        Log.Info("[PlayKit] FDManager : Initialize !");
    }

    private static FDConfig LoadConfig()
    {
        var config = FDConfig.Create();
        if (config is not null) return config;
        Log.Error($"[PlayKit][CONFIG] the configuration asset \"{FDConfig.AssetName}\" is missing or unreadable; the kit runs on its defaults");
        return new FDConfig();
    }

    private void FindServices()
    {
        dataManager = GetComponentInChildren<FDDataManager>();
        abTestingManager = GetComponentInChildren<ABTestingManager>();
        adsManager = GetComponentInChildren<AdsManager>();
        analyticsManager = GetComponentInChildren<AnalyticsManager>();
        fbManager = GetComponentInChildren<FBManager>();
        gdprManager = GetComponentInChildren<GdprManager>();
        i18nManager = GetComponentInChildren<I18nManager>();
        mmpManager = GetComponentInChildren<MmpManager>();
        noInternetManager = GetComponentInChildren<NoInternetManager>();
        pushNotificationManager = GetComponentInChildren<PushNotificationManager>();
        rateManager = GetComponentInChildren<RateManager>();
        requestManager = GetComponentInChildren<RequestManager>();
        // Searched with inactive objects included, so the settings manager is found even while its
        // object is switched off.
        settingManager = GetComponentInChildren<SettingManager>(includeInactive: true);
        soundManager = GetComponentInChildren<SoundManager>();
        vibrationManager = GetComponentInChildren<VibrationManager>();
    }

    private void QueueAttributionEvent(string eventName)
    {
        if (mmpManager is not { } mmp) return;
        // Nothing is sent yet: the event goes out when mmpManager raises OnMmpsInit.
        mmp.OnMmpsInit += () => mmp.SendEvent(eventName);
    }

    // Queued only when this launch falls on the calendar day (universal time) right after the first launch.
    private void QueueRetentionEvent(int day)
    {
        // One flag per day number: day 1 uses "FD_PLAYER_RETENTION_D1".
        var sentKey = PLAYER_RETENTION_D + day.ToString(CultureInfo.InvariantCulture);
        if (Prefs.GetInt(sentKey, 0) == 1) return;

        // The "d" format drops the time, so calendar days are compared, not 24-hour spans: a first
        // launch at 23:50 and another at 00:10 UTC are one day apart.
        var today = Calendar.GetUtcNow().UtcDateTime.ToString("d", DateCulture);
        var firstDay = Prefs.GetString(PLAYER_FIRST_DAY, NO_DATE);
        // The first launch stores today as the first day, then leaves at the date comparison
        // below, since tomorrow is not today.
        if (firstDay == NO_DATE)
        {
            firstDay = today;
            Prefs.SetString(PLAYER_FIRST_DAY, firstDay);
        }
        // The unreadable text stays stored, so later launches take this same exit.
        if (!DateTime.TryParse(firstDay, DateCulture, DateTimeStyles.None, out var first))
        {
            Log.Warning($"[PlayKit] FDManager : stored first day \"{firstDay}\" is not a date; no retention event");
            return;
        }
        // Only an exact match passes: a player who returns on the second day after the first
        // launch gets no day 1 event.
        if (first.AddDays(day).ToString("d", DateCulture) != today) return;

        QueueAttributionEvent("retention_d" + day.ToString(CultureInfo.InvariantCulture));
        // Set at queuing time, so further launches on the same day do not queue the event again.
        Prefs.SetInt(sentKey, 1);
    }

    /// <summary>True during the whole first run after installation.</summary>
    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    public int GetPlayerLaunchCount() => Prefs.GetInt(PLAYER_LAUNCH_COUNT, 0);

    /// <summary>Reports a game start; a second start without a finish is dropped.</summary>
    public void OnGameStarted(int level)
    {
        // Keeps one analytics start and one game count per game, even when the start is reported
        // twice.
        if (HasGameStarted) return;
        HasGameStarted = true;
        analyticsManager?.OnGameStarted(level);
        Prefs.SetInt(PLAYER_GAME_COUNT, Prefs.GetInt(PLAYER_GAME_COUNT, 0) + 1);
    }

    /// <summary>Reports a game end; a finish without a start is dropped.</summary>
    public void OnGameFinished(bool levelComplete, float score = 0)
    {
        if (!HasGameStarted) return;
        HasGameStarted = false;
        analyticsManager?.OnGameFinished(levelComplete, score);
        // Counts finished games, won or lost, whereas PLAYER_GAME_COUNT counts started ones.
        dataManager?.IncrementLevelPlayed();
    }
}
