using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The second attribution service: connects once per run, fills <see cref="tenjinData"/> from the deferred
/// deep-link answer, and passes events and consent once started.
/// </summary>
public sealed class TenjinManager : MmpBaseManager
{
    static TenjinManager() => Engine.Engine.RegisterStaticReset(static () => API_KEY = "");

    /// <summary>The SDK's API key, a value of the build settings.</summary>
    public static string API_KEY { get; private set; } = "";

    private ITenjinSdk? _tenjin;

    [NonSerialized] public TenjinData tenjinData = new();

    protected override void Awake()
    {
        base.Awake();
        API_KEY = FDBuildSettings.Load().GetTenjinApiKey();
    }

    public override void Init()
    {
        if (_tenjin is not null) return;
        _tenjin = LocalTenjinSdk.GetInstance(API_KEY, this);
        _tenjin.Connect();
        _tenjin.GetDeferredDeeplink(OnDeferredDeeplink);
        _tenjin.SubscribeAppLovinImpressions();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) Init();
    }

    public override void SendEvent(string eventName) => _tenjin?.SendEvent(eventName);

    public override void SetConsent(bool consent)
    {
        if (_tenjin is null) return;
        if (consent) _tenjin.OptIn();
        else _tenjin.OptOut();
    }

    /// <summary>Copies the answer's values into <see cref="tenjinData"/>; absent keys leave their field as it is.</summary>
    public void OnDeferredDeeplink(Dictionary<string, string> data)
    {
        tenjinData.is_init = true;
        if (data.TryGetValue("advertising_id", out var v)) tenjinData.advertising_id = v;
        if (data.TryGetValue("ad_network", out v)) tenjinData.ad_network = v;
        if (data.TryGetValue("campaign_id", out v)) tenjinData.campaign_id = v;
        if (data.TryGetValue("campaign_name", out v)) tenjinData.campaign_name = v;
        if (data.TryGetValue("site_id", out v)) tenjinData.site_id = v;
        if (data.TryGetValue("referrer", out v)) tenjinData.referrer = v;
        if (data.TryGetValue("deferred_deeplink_url", out v)) tenjinData.deferred_deeplink_url = v;
        if (data.TryGetValue("clicked_tenjin_link", out v)) tenjinData.clicked_tenjin_link = IsTrue(v);
        if (data.TryGetValue("is_first_session", out v)) tenjinData.is_first_session = IsTrue(v);
    }

    private static bool IsTrue(string? value) => value?.ToLowerInvariant() == "true";
}
