using System.Globalization;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// Collects one record per play session: the levels played and their outcome, and counted events.
/// Sessions are opened on demand, so anything reported between sessions opens a new one.
/// </summary>
public sealed class AnalyticsManager : BaseManager
{
    private const string STATUS_START = "START";
    private const string STATUS_WIN = "WIN";
    private const string STATUS_LOSE = "LOSE";
    private const string CUSTOM_EVENT = "custom_event_";
    private const int LAST_CUSTOM_EVENT = 15;

    private readonly AppData _appData = new();
    private GameData? _gameD;
    private float _gamePlaytime;

    /// <summary>A level starts; a level still in progress keeps "START" and gets its playtime.</summary>
    public void OnGameStarted(int level)
    {
        var session = GetSession();
        if (_gameD is not null) _gameD.playtime = GetPlaytime(_gamePlaytime);
        _gameD = new GameData { level = level, status = STATUS_START };
        _gamePlaytime = Time.time;
        session.games.Add(_gameD);
        session.nb_start++;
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
    }

    /// <summary>The current session, created first when there is none.</summary>
    public SessionData GetSession()
    {
        if (_appData.session is { } session) return session;
        session = new SessionData
        {
            key = Guid.NewGuid().ToString("D"),
            bundleID = Application.identifier,
            mmp = GetMMP(),
            mediation = "APPLOVIN",
            installerName = Application.installerName,
        };
        _appData.session = session;
        return session;
    }

    /// <summary>Milliseconds of game time since game time <paramref name="t"/>.</summary>
    public int GetPlaytime(float t) => (int)((Time.time - t) * 1000f);

    public string GetMMP()
    {
        var config = fdManager!.fdConfig;
        return config.MmpAdjust ? "ADJUST" : config.MmpTenjin ? "TENJIN" : "";
    }
}
