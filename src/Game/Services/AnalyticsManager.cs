using System.Globalization;
using System.Text.Json;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Collects one record per play session (the levels played and their outcome, frame rates with and without a
/// full-screen ad, load time, counted events, paid impressions) and posts it to the backend when the session
/// ends, while the player consents to analytics. Sessions are opened on demand, so anything reported between
/// sessions opens a new one. Load and frame-time figures are totals since launch.
/// </summary>
public sealed class AnalyticsManager : BaseManager
{
    public static bool SHOW_DEBUG => KitOptions.Current.AnalyticsDebug;
    public const int TIME_LOAD_NB = 10;

    private const string STATUS_START = "START";
    private const string STATUS_WIN = "WIN";
    private const string STATUS_LOSE = "LOSE";
    private const string CUSTOM_EVENT = "custom_event_";
    private const int LAST_CUSTOM_EVENT = 15;
    private const string SESSION_PATH = "analytics/" + "session";

    /// <summary>Where the sessions go, one post body a line, when the build has no backend address.</summary>
    public const string KEPT_SESSIONS_FILE = "sessions.jsonl";

    /// <summary>The most the kept sessions may take; the oldest are dropped past it.</summary>
    public const int KEPT_SESSIONS_MAX_BYTES = 8 * 1024 * 1024;

    private bool _onStart;
    private readonly AppData _appData = new();
    private GameData? _gameD;
    private float _gamePlaytime;
    private float _sessionPlaytime;
    private float _timeLoad;
    private int _timeNb;
    private float _fpsNoAdsTime;
    private int _fpsNoAdsNb;
    private float _fpsAdsTime;
    private int _fpsAdsNb;

    /// <summary>The session posts of this run, to count those the backend acknowledged.</summary>
    public SessionPosts sessionPosts { get; } = new();
    private bool _toldWhereSessionsAreKept;

    private FDConfig Config => fdManager!.fdConfig;

    protected override void Start()
    {
        _appData.device_key = Config.deviceKey;
        _appData.device_advertising_id = AdvertisingId();
        _appData.device_model = SystemInfo.deviceModel;
        _appData.device_os_version = SystemInfo.operatingSystem;
        _appData.device_memory_size = SystemInfo.systemMemorySize;
        _appData.device_processor_count = SystemInfo.processorCount;
        _appData.device_processor_frequency = SystemInfo.processorFrequency;
        _appData.device_processor_type = SystemInfo.processorType;
        _appData.device_platform = (int)e_Platforms.Android;
        _appData.game_key = Config.gameFdId;
        _appData.game_version = Application.version;
        _appData.game_ab_testing = fdManager!.abTestingManager?.GetPlayerSample() ?? "";
        _appData.sdk_version = FDConfig.VERSION;
        SessionStart();
        _onStart = true;
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        if (_timeNb < TIME_LOAD_NB)
        {
            _timeLoad += dt;
            _timeNb++;
        }
        else if (fdManager!.adsManager?.IsInterstitialOrRewardedVisible() == true)
        {
            _fpsAdsTime += dt;
            _fpsAdsNb++;
        }
        else
        {
            _fpsNoAdsTime += dt;
            _fpsNoAdsNb++;
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!_onStart) return;
        if (pause) SessionEnd();
        else SessionStart();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        if (_onStart) SessionEnd();
    }

    public void SessionStart()
    {
        if (_appData.session is null) GetSession();
    }

    /// <summary>Closes the session, sends it while the player consents to analytics, and drops it.</summary>
    public void SessionEnd()
    {
        if (_appData.session is not { } session) return;
        _appData.device_advertising_id = AdvertisingId();
        session.is_first = fdManager!.IsFirstTimeAppLaunched();
        session.playtime = GetPlaytime(_sessionPlaytime);
        session.time_load = RoundHalfEven(_timeLoad);
        session.time_ads = RoundHalfEven(_fpsAdsTime);
        session.time_no_ads = RoundHalfEven(_fpsNoAdsTime);
        session.fps = (int)GetFps();
        session.fps_ads = (int)GetFpsAds();
        session.fps_no_ads = (int)GetFpsNoAds();
        session.app_tracking_status = fdManager.adsManager?.GetAppTrackingStatus() ?? "";
        session.push_notif_status = fdManager.pushNotificationManager?.GetStatus() ?? "";
        if (session.games.Count > 0 && session.games[^1].playtime == 0) session.games[^1].playtime = GetPlaytime(_gamePlaytime);
        DebugSession();

        SendSession();

        _appData.session = null;
        _gameD = null;
    }

    // Only with the player's consent: posted to the backend, or kept in the data folder when the build has none.
    private void SendSession()
    {
        if (fdManager!.dataManager?.GetGdprAnalytics() != true) return;
        if (fdManager.adsManager?.IsConsentPending() == true)
        {
            Log.Info("[Analytics] session not sent: the player has not answered the consent dialog yet");
            return;
        }
        if (!RequestManager.HasBackend()) KeepSession();
        else if (fdManager.requestManager is { } requests)
            sessionPosts.Add(requests.SendPost(requests.GetUrlEmpty(SESSION_PATH), GetAppJson()));
    }

    // With no backend address, the session is written down exactly as it would have been posted.
    private void KeepSession()
    {
        if (Engine.Engine.Current?.Options.DataDirectory is not { } folder) return;
        var journal = new LineJournal(System.IO.Path.Combine(folder, KEPT_SESSIONS_FILE), KEPT_SESSIONS_MAX_BYTES);
        if (!journal.Append(GetAppJson()) || _toldWhereSessionsAreKept) return;
        _toldWhereSessionsAreKept = true;
        Log.Info($"[Analytics] no backend address: sessions are kept in {journal.Path}");
    }

    /// <summary>A level starts; a level still in progress keeps "START" and gets its playtime.</summary>
    public void OnGameStarted(int level)
    {
        var session = GetSession();
        if (_gameD is not null) _gameD.playtime = GetPlaytime(_gamePlaytime);
        _gameD = new GameData { level = level, status = STATUS_START };
        _gamePlaytime = Time.time;
        session.games.Add(_gameD);
        session.nb_start++;
        DebugSession();
    }

    /// <summary>The level in progress ends; nothing when none is in progress.</summary>
    public void OnGameFinished(bool win, float score)
    {
        if (_gameD is null) return;
        var session = GetSession();
        _gameD.score = score;
        _gameD.playtime = GetPlaytime(_gamePlaytime);
        session.nb_start--;
        if (win)
        {
            _gameD.status = STATUS_WIN;
            session.nb_win++;
        }
        else
        {
            _gameD.status = STATUS_LOSE;
            session.nb_lose++;
        }
        _gameD = null;
        DebugSession();
    }

    /// <summary>Adds <paramref name="amount"/> to the game's custom event <paramref name="key"/> (0 to 15; others are ignored).</summary>
    public void AddCustomEvent(int key, int amount)
    {
        if (key < 0 || key > LAST_CUSTOM_EVENT) return;
        AddEvent(CUSTOM_EVENT + key.ToString(CultureInfo.InvariantCulture), amount);
    }

    public void InterstitialShow() => AddEvent("interstitial_show", 1);
    public void InterstitialClick() => AddEvent("interstitial_click", 1);
    public void RewardedShow() => AddEvent("rewarded_show", 1);
    public void RewardedClick() => AddEvent("rewarded_click", 1);
    public void BannerShow() => AddEvent("banner_show", 1);
    public void BannerClick() => AddEvent("banner_click", 1);

    private void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        events[key] = events.GetValueOrDefault(key) + amount;
        DebugSession();
    }

    /// <summary>The current session, created first when there is none.</summary>
    public SessionData GetSession()
    {
        if (_appData.session is { } session) return session;
        _sessionPlaytime = Time.time;
        session = new SessionData
        {
            key = Guid.NewGuid().ToString("D"),
            bundleID = Application.identifier,
            mmp = GetMMP(),
            mediation = "APPLOVIN",
            installerName = Application.installerName,
            tenjin = fdManager!.mmpManager?.tenjinManager?.tenjinData,
        };
        _appData.session = session;
        DebugSession();
        return session;
    }

    /// <summary>Milliseconds of game time since game time <paramref name="t"/>.</summary>
    public int GetPlaytime(float t) => (int)((Time.time - t) * 1000f);

    public float GetFps() => Rate(_fpsNoAdsNb + _fpsAdsNb, _fpsNoAdsTime + _fpsAdsTime);
    public float GetFpsNoAds() => Rate(_fpsNoAdsNb, _fpsNoAdsTime);
    public float GetFpsAds() => Rate(_fpsAdsNb, _fpsAdsTime);

    public string GetMMP() => Config.MmpAdjust ? "ADJUST" : Config.MmpTenjin ? "TENJIN" : "";

    public string GetAppJson() => JsonSerializer.Serialize(_appData, PlayKit.GameJson.Default.AppData);

    public string GetSessionJson() => JsonSerializer.Serialize(_appData.session, PlayKit.GameJson.Default.SessionData);

    private string AdvertisingId() => fdManager!.dataManager?.GetAdvertisingId() ?? "";

    private static float Rate(int frames, float seconds) => frames == 0 || seconds <= 0f ? 0f : MathF.Round(frames / seconds, MidpointRounding.ToEven);

    private static int RoundHalfEven(float seconds) => (int)MathF.Round(seconds, MidpointRounding.ToEven);

    private void DebugSession()
    {
        if (SHOW_DEBUG) Log.Info("DebugSession " + GetSessionJson());
    }
}
