using System.Data.Common;

namespace Fendrel.Backend.Storage;

/// <summary>
/// A database engine the backend keeps its tables in. Both engines run the same statements; only the
/// row-id column of a table is written differently.
/// </summary>
public interface ISessionDatabase : IAsyncDisposable
{
    /// <summary>The engine's name for log lines and bench reports.</summary>
    string Name { get; }

    /// <summary>The column definition of a table's generated 64-bit row id.</summary>
    string IdColumn { get; }

    /// <summary>True when the engine takes one writer at a time, so the store queues its writes itself.</summary>
    bool SingleWriter { get; }

    /// <summary>
    /// Statements that take and give back the right to add queued sessions to the dashboard's sums across every
    /// backend on the database (null where <see cref="SingleWriter"/> already makes writes one at a time).
    /// </summary>
    (string take, string giveBack)? FiguresLock { get; }

    ValueTask<DbConnection> OpenAsync(CancellationToken cancel = default);

    /// <summary>
    /// The database a <c>--db</c> value names: a postgres:// or postgresql:// address is a PostgreSQL server,
    /// anything else a SQLite file.
    /// </summary>
    static ISessionDatabase For(string value) =>
        value.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || value.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
            ? new PostgresDatabase(PostgresDatabase.ConnectionString(value))
            : new SqliteDatabase(value);
}
