using System.Data.Common;
using Npgsql;

namespace Fendrel.Backend.Storage;

/// <summary>A PostgreSQL server reached through a pool of connections.</summary>
public sealed class PostgresDatabase(string connectionString) : ISessionDatabase
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    public string Name => "PostgreSQL";
    public string IdColumn => "id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
    public bool SingleWriter => false;
    public (string take, string giveBack)? FiguresLock => ("SELECT pg_try_advisory_lock(73104520)", "SELECT pg_advisory_unlock(73104520)");

    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancel = default) => await _source.OpenConnectionAsync(cancel);

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    /// <summary>
    /// The connection string of a postgres://user:password@host:port/database?key=value address; the query's
    /// pairs are passed on as connection settings (e.g. sslmode=require).
    /// </summary>
    public static string ConnectionString(string address)
    {
        var uri = new Uri(address);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host.Trim('[', ']'),
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')) is { Length: > 0 } name ? name : "postgres",
        };
        if (uri.UserInfo.Length > 0)
        {
            var colon = uri.UserInfo.IndexOf(':');
            builder.Username = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            if (colon >= 0) builder.Password = Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            if (equals > 0) builder[Uri.UnescapeDataString(pair[..equals])] = Uri.UnescapeDataString(pair[(equals + 1)..]);
        }
        return builder.ConnectionString;
    }
}
