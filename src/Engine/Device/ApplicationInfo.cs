using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Fendrel.Engine;

/// <summary>Facts about the running application, network reachability and opening addresses in the browser.</summary>
public sealed class ApplicationInfo
{
    private const int MaxUrlLength = 2048;
    private static readonly TimeSpan ReachabilityRefresh = TimeSpan.FromSeconds(2);

    private readonly ApplicationSettings _settings;
    private readonly DeviceInfo _device;
    private readonly DelayedCallbacks _callbacks;
    private readonly Logger _log;
    private NetworkReachability _reachability;
    private long _reachabilityCheckedAt;
    private bool _reachabilityKnown;

    internal ApplicationInfo(EngineOptions options, DeviceInfo device, DelayedCallbacks callbacks, Logger log)
    {
        _settings = options.Application ?? new ApplicationSettings();
        isDeveloperBuild = options.DeveloperBuild;
        urlOpener = options.UrlOpener ?? new RecordingUrlOpener();
        _device = device;
        _callbacks = callbacks;
        _log = log;
    }

    public string version => _settings.Version;
    public string identifier => _settings.Identifier;
    public string productName => _settings.ProductName;
    public string installerName => _settings.InstallerName;
    public RuntimePlatform platform => _settings.Platform;

    /// <summary>True wherever code chooses between Android and iOS and should take the Android way (the desktop does).</summary>
    public bool isAndroidBranch => platform != RuntimePlatform.IOS;

    public bool isDeveloperBuild { get; }

    /// <summary>Where accepted addresses go; nothing is launched unless the host installs a system opener.</summary>
    public IUrlOpener urlOpener { get; set; }

    /// <summary>When set, answers <see cref="internetReachability"/> instead of the machine's interfaces.</summary>
    public NetworkReachability? reachabilityOverride { get; set; }

    /// <summary>Reachable when some interface other than loopback is up with a routable address; re-read every 2 s at most.</summary>
    public NetworkReachability internetReachability
    {
        get
        {
            if (reachabilityOverride is { } forced) return forced;
            if (!_reachabilityKnown || Stopwatch.GetElapsedTime(_reachabilityCheckedAt) >= ReachabilityRefresh)
            {
                _reachability = ProbeInterfaces();
                _reachabilityCheckedAt = Stopwatch.GetTimestamp();
                _reachabilityKnown = true;
            }
            return _reachability;
        }
    }

    /// <summary>Opens an absolute http or https address in the browser; anything else is refused with a log line.</summary>
    public bool OpenURL(string? url)
    {
        var address = OpenableAddress(url);
        if (address is null)
        {
            _log.Warning($"[Application] refused to open '{url}': only absolute http and https addresses are opened");
            return false;
        }
        urlOpener.Open(address);
        return true;
    }

    /// <summary>Asks for the advertising identifier; the answer arrives on the main thread in a later frame.</summary>
    public bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback)
    {
        var id = _device.advertisingIdentifier;
        _callbacks.Add(null, 0f, () => callback(id, true, ""), unscaled: true);
        return true;
    }

    /// <summary>The address to hand to the browser, or null when <paramref name="url"/> is not a plain absolute http(s) address.</summary>
    internal static string? OpenableAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxUrlLength) return null;
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or '`' or '\\' or '<' or '>' or '$' or '|' or '{' or '}' or '^')
                return null;
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (uri.Host.Length == 0 || uri.UserInfo.Length > 0) return null;
        return uri.AbsoluteUri;
    }

    private NetworkReachability ProbeInterfaces()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                    if (IsRoutable(unicast.Address)) return NetworkReachability.ViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException e)
        {
            _log.Warning($"[Application] cannot list network interfaces: {e.Message}");
        }
        return NetworkReachability.NotReachable;
    }

    private static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6) return !address.IsIPv6LinkLocal;
        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        Span<byte> bytes = stackalloc byte[4];
        address.TryWriteBytes(bytes, out _);
        return !(bytes[0] == 169 && bytes[1] == 254) && !(bytes[0] == 0);
    }
}
