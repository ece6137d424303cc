using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Builds the backend's addresses, sends GET and POST requests and hands each caller its answer: one finished
/// request per frame, the body on success, null on failure. Requests sent without a callback are not waited
/// for, but a failure of theirs is still logged once.
/// </summary>
public sealed class RequestManager : BaseManager
{
    static RequestManager() => Engine.Engine.RegisterStaticReset(static () =>
    {
        URL_PROD = "";
        URL_DEV = "";
        DEV_MODE = false;
    });

    public static string URL_PROD { get; private set; } = "";
    public static string URL_DEV { get; private set; } = "";
    public const int VERSION = 6;
    public static bool DEV_MODE { get; private set; }

    /// <summary>Seconds a request may take before it fails as timed out.</summary>
    public int timeoutSeconds = 10;

    private readonly List<KeyValuePair<WebRequest, Action<string?>>> _requests = [];
    private readonly List<WebRequest> _unobserved = [];

    protected override void Awake()
    {
        base.Awake();
        var (prod, dev) = FDBuildSettings.Load().BackendAddresses();
        URL_PROD = prod;
        URL_DEV = dev;
        if (KitOptions.Current.Backend is { } backend)
        {
            URL_DEV = backend.OriginalString;
            DEV_MODE = true;
        }
        Application.RequestAdvertisingIdentifierAsync(OnAdvertisingId);
    }

    private void OnAdvertisingId(string advertisingId, bool trackingEnabled, string errorMsg)
    {
        if (!string.IsNullOrEmpty(advertisingId)) fdManager?.dataManager?.SetAdvertisingId(advertisingId);
    }

    /// <summary>True when the address requests go to is an absolute http or https one.</summary>
    public static bool HasBackend()
    {
        var baseUrl = DEV_MODE ? URL_DEV : URL_PROD;
        return Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    public static string GetUrlEmptyStatic(string path, bool prod) =>
        (DEV_MODE && !prod ? URL_DEV : URL_PROD) + VERSION.ToString(CultureInfo.InvariantCulture) + "/" + path;

    public string GetUrlEmpty(string path) => GetUrlEmptyStatic(path, false);

    /// <summary>The address of <paramref name="path"/> with the game's and device's query pairs, then <paramref name="gets"/> unchanged.</summary>
    public string GetUrl(string path, string gets) =>
        GetUrlEmpty(path) + "?"
        + "&game_key=" + Escape(GetGameKey())
        + "&game_version=" + Escape(GetGameVersion())
        + "&game_ab_testing=" + Escape(GetGameAbTesting())
        + "&device_platform=" + GetDevicePlatform().ToString(CultureInfo.InvariantCulture)
        + "&device_key=" + Escape(GetDeviceKey())
        + "&device_advertising_id=" + Escape(GetDeviceAdvertisingId())
        + gets;

    /// <summary>A value made safe for a query string; letters, digits and "-._~" stay as they are.</summary>
    public static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    public string GetGameKey() => fdManager!.fdConfig.gameFdId ?? "";
    public string GetGameVersion() => Application.version;
    public string GetGameAbTesting() => fdManager!.abTestingManager?.GetPlayerSample() ?? "";
    public int GetDevicePlatform() => 2;
    public string GetDeviceKey() => fdManager!.fdConfig.deviceKey;
    public string GetDeviceAdvertisingId() => fdManager!.dataManager?.GetAdvertisingId() ?? "";

    public WebRequest SendGet(string uri, Action<string?>? action = null)
    {
        var request = WebRequest.Get(uri);
        DebugLog("[GET] " + MaskIdentifiers(uri));
        return Send(request, action);
    }

    public WebRequest SendPost(string uri, string data, Action<string?>? action = null)
    {
        var request = WebRequest.Post(uri, data, "application/json");
        DebugLog("[POST] " + MaskIdentifiers(uri) + " = " + data);
        return Send(request, action);
    }

    private WebRequest Send(WebRequest request, Action<string?>? action)
    {
        request.timeout = timeoutSeconds;
        request.Send();
        if (action is not null) _requests.Add(new(request, action));
        else _unobserved.Add(request);
        return request;
    }

    protected override void Update()
    {
        for (var i = 0; i < _requests.Count; i++)
        {
            var (request, action) = _requests[i];
            if (!request.isDone) continue;
            _requests.RemoveAt(i);
            if (request.error is { } error)
            {
                action(null);
                LogFailure(request, error);
            }
            else action(request.text);
            break;
        }
        for (var i = _unobserved.Count - 1; i >= 0; i--)
        {
            var request = _unobserved[i];
            if (!request.isDone) continue;
            _unobserved.RemoveAt(i);
            if (request.error is { } error) LogFailure(request, error);
        }
    }

    private static void LogFailure(WebRequest request, string error) =>
        Log.Warning("[" + nameof(WebRequest) + "][ERROR] " + MaskIdentifiers(request.url) + " " + error);

    private static readonly string[] IdentifyingKeys = ["device_key", "device_advertising_id"];
    private const string MASK = "***";

    /// <summary>
    /// <paramref name="url"/> as a log may show it: the device key and the advertising id identify the player, so
    /// their values are masked; the path and every other pair stay as they are.
    /// </summary>
    public static string MaskIdentifiers(string url)
    {
        var query = url.IndexOf('?', StringComparison.Ordinal);
        if (query < 0) return url;
        var pairs = url[(query + 1)..].Split('&');
        for (var i = 0; i < pairs.Length; i++)
        {
            var equals = pairs[i].IndexOf('=', StringComparison.Ordinal);
            if (equals < 0 || equals == pairs[i].Length - 1) continue;
            var key = pairs[i][..equals];
            if (Array.IndexOf(IdentifyingKeys, Uri.UnescapeDataString(key)) >= 0) pairs[i] = key + "=" + MASK;
        }
        return url[..(query + 1)] + string.Join('&', pairs);
    }

    private void DebugLog(string message)
    {
        if (fdManager!.fdConfig.activeLogs == FDLogCategories.PKRequests) Log.Info("[PlayKit - Request]" + message);
    }
}
