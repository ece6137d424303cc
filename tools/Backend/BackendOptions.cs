using System.Net;

namespace Fendrel.Backend;

/// <summary>
/// What the backend is started with: where it listens (<c>--urls</c>), its database (<c>--db</c>, or the
/// FENDREL_BACKEND_DB environment variable), a session file to import first (<c>--import</c>), the host names it
/// answers to besides its listening address (<c>--allowed-hosts a,b</c>) and the requests a second one client
/// may make (<c>--rate-limit</c>, 0 for no limit).
/// </summary>
public sealed record BackendOptions(string[] urls, string database, string? import, string[] allowedHosts, int rateLimit)
{
    public const string DefaultUrl = "http://127.0.0.1:3000";
    public const string DefaultDatabase = "fendrel-backend.db";
    public const string DatabaseVariable = "FENDREL_BACKEND_DB";
    public const int DefaultRateLimit = 50;

    private static readonly string[] LoopbackNames = ["localhost", "127.0.0.1", "::1"];

    public static BackendOptions From(IConfiguration configuration)
    {
        var urls = (configuration["urls"] is { Length: > 0 } given ? given : DefaultUrl).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var database = configuration["db"] is { Length: > 0 } db ? db : Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } env ? env : DefaultDatabase;
        var hosts = (configuration["allowed-hosts"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var rate = int.TryParse(configuration["rate-limit"], out var r) && r >= 0 ? r : DefaultRateLimit;
        return new(urls, database, configuration["import"] is { Length: > 0 } import ? import : null, hosts, rate);
    }

    /// <summary>True when every listening address is on this machine only.</summary>
    public bool LoopbackOnly => urls.All(static url => IsLoopback(ListenHost(url)));

    /// <summary>The names a request's Host header may carry: the listening addresses and the allowed hosts.</summary>
    public HashSet<string> HostNames()
    {
        var names = new HashSet<string>(allowedHosts.Select(Normal), StringComparer.OrdinalIgnoreCase);
        foreach (var url in urls)
        {
            var host = ListenHost(url);
            if (IsLoopback(host) || IsWildcard(host)) names.UnionWith(LoopbackNames);
            else names.Add(host);
        }
        return names;
    }

    public static string Normal(string host) => host.Trim('[', ']').ToLowerInvariant();

    private static string ListenHost(string url)
    {
        var start = url.IndexOf("://", StringComparison.Ordinal);
        var rest = start < 0 ? url : url[(start + 3)..];
        if (rest.StartsWith('[')) return Normal(rest[..(rest.IndexOf(']') + 1)]);
        var end = rest.IndexOfAny([':', '/']);
        return Normal(end < 0 ? rest : rest[..end]);
    }

    private static bool IsWildcard(string host) => host is "*" or "+" or "0.0.0.0" or "::";

    private static bool IsLoopback(string host) =>
        host == "localhost" || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
}
