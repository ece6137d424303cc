using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Fendrel.Backend.Storage;

/// <summary>The embedded default: one SQLite file, written ahead in a log so readers never wait for the writer.</summary>
public sealed class SqliteDatabase : ISessionDatabase
{
    private readonly string _connection;

    public SqliteDatabase(string path)
    {
        _connection = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var db = new SqliteConnection(_connection);
        db.Open();
        using var wal = db.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode = WAL";
        wal.ExecuteNonQuery();
    }

    public string Name => "SQLite";
    public string IdColumn => "id INTEGER PRIMARY KEY";
    public bool SingleWriter => true;
    public (string take, string giveBack)? FiguresLock => null;

    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        var db = new SqliteConnection(_connection);
        await db.OpenAsync(cancel);
        using var pragmas = db.CreateCommand();
        pragmas.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000";
        await pragmas.ExecuteNonQueryAsync(cancel);
        return db;
    }

    public ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
