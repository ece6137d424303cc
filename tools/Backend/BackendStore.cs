/*
 * Keeps the backend's data in one SQLite file: sessions as posted, the ads on offer, and a log of
 * ad events. The constructor creates the tables and seeds the ads, so the other methods can count
 * on both being there. Each public method opens a connection of its own through Open and disposes
 * it on return. Between calls only the connection string and the ad turn counter stay in memory.
 * Values reach the SQL as parameters.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Fendrel.Backend;

/// <summary>The backend's SQLite database: received sessions, the ads it promotes, and ad displays and clicks.</summary>
public sealed class BackendStore
{
    /// <summary>
    /// Positional values in the order PickAd reads the columns back. They are written only where
    /// the game key is not in the table yet, so changing an entry here leaves an existing database
    /// as it was.
    /// </summary>
    private static readonly AdRecord[] SeedAds =
    [
        new("tower-tumble", 101, 7001, 0, "https://example.com/games/tower-tumble", "https://example.com/videos/tower-tumble.mp4", "Tower Tumble"),
        new("pocket-farm", 102, 7002, 0, "https://example.com/games/pocket-farm", "https://example.com/videos/pocket-farm.mp4", "Pocket Farm"),
    ];

    /// <summary>
    /// A connection string, not an open connection; Open makes a new connection from it for each
    /// use.
    /// </summary>
    private readonly string _connection;
    /// <summary>
    /// Number of ad turns handed out, shared by concurrent requests and starting again from 0 with
    /// each new store.
    /// </summary>
    private int _nextAd;

    /// <summary>
    /// Can run again on an existing file: IF NOT EXISTS leaves a table that is already there
    /// untouched, so a column added to this text does not reach older databases.
    /// </summary>
    public BackendStore(string databasePath)
    {
        // Without pooling, disposing a connection really closes the file. The path has to name a
        // file: with ":memory:" each Open would get a separate, empty database without these
        // tables.
        _connection = new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString();
        using var db = Open();
        Execute(db, """
            CREATE TABLE IF NOT EXISTS sessions (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received_at TEXT NOT NULL,
                session_key TEXT NOT NULL,
                body TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS ads (
                game_key TEXT PRIMARY KEY, game_id INTEGER, video_id INTEGER, device_id INTEGER,
                link TEXT, video TEXT, name TEXT);
            CREATE TABLE IF NOT EXISTS ad_events (
                id INTEGER PRIMARY KEY AUTOINCREMENT, received_at TEXT NOT NULL, kind TEXT NOT NULL, query TEXT NOT NULL);
            """);
        // Runs after the tables are created, on the same connection.
        foreach (var ad in SeedAds)
        {
            using var insert = db.CreateCommand();
            // No column list, so the seven values must match the order and number of columns in
            // CREATE TABLE. OR IGNORE skips a game_key already present, which keeps restarts from
            // failing on the primary key.
            insert.CommandText = "INSERT OR IGNORE INTO ads VALUES ($key, $gid, $vid, $did, $link, $video, $name)";
            insert.Parameters.AddWithValue("$key", ad.game_key);
            insert.Parameters.AddWithValue("$gid", ad.game_id);
            insert.Parameters.AddWithValue("$vid", ad.video_id);
            insert.Parameters.AddWithValue("$did", ad.device_id);
            insert.Parameters.AddWithValue("$link", ad.link);
            insert.Parameters.AddWithValue("$video", ad.video);
            insert.Parameters.AddWithValue("$name", ad.name);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Stores the body as text without parsing it and returns the id SQLite gave the row.
    /// </summary>
    public long AddSession(string sessionKey, string body)
    {
        using var db = Open();
        using var insert = db.CreateCommand();
        // last_insert_rowid belongs to the connection, so both statements go in one command and
        // another request's insert cannot change the answer. The INSERT yields no rows, so
        // ExecuteScalar returns the SELECT's value, which SQLite gives as a long.
        insert.CommandText = "INSERT INTO sessions (received_at, session_key, body) VALUES ($at, $key, $body); SELECT last_insert_rowid();";
        insert.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O"));
        insert.Parameters.AddWithValue("$key", sessionKey);
        insert.Parameters.AddWithValue("$body", body);
        return (long)insert.ExecuteScalar()!;
    }

    /// <summary>Every stored session in the order received: id, time and the body as it was posted.</summary>
    public string SessionsJson()
    {
        using var db = Open();
        using var select = db.CreateCommand();
        select.CommandText = "SELECT id, received_at, body FROM sessions ORDER BY id";
        using var rows = select.ExecuteReader();
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes; the buffer
        // must not be read before that.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            while (rows.Read())
            {
                json.WriteStartObject();
                json.WriteNumber("id", rows.GetInt64(0));
                json.WriteString("received_at", rows.GetString(1));
                json.WritePropertyName("body");
                // Puts the posted JSON in as it is, where WriteString would escape it into a
                // string. The writer checks the text and throws if it is not one complete JSON
                // value.
                json.WriteRawValue(rows.GetString(2));
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>An ad of another game than <paramref name="requestingGame"/>, taking turns; none when there is none.</summary>
    public AdRecord? PickAd(string requestingGame)
    {
        using var db = Open();
        using var select = db.CreateCommand();
        // The fixed order by game_id is what makes the turns in PickAd go round evenly.
        select.CommandText = "SELECT game_key, game_id, video_id, device_id, link, video, name FROM ads WHERE game_key <> $me ORDER BY game_id";
        select.Parameters.AddWithValue("$me", requestingGame);
        using var rows = select.ExecuteReader();
        var ads = new List<AdRecord>();
        while (rows.Read())
            ads.Add(new(rows.GetString(0), rows.GetInt32(1), rows.GetInt32(2), rows.GetInt32(3), rows.GetString(4), rows.GetString(5), rows.GetString(6)));
        if (ads.Count == 0) return null;
        // Increment returns the new value, so subtracting 1 gives turns from 0: with two ads the
        // picks are 0, 1, 0, 1. The counter is shared by all requesting games, and the atomic step
        // gives simultaneous requests different turns.
        return ads[(Interlocked.Increment(ref _nextAd) - 1) % ads.Count];
    }

    public void AddAdEvent(string kind, string query)
    {
        using var db = Open();
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO ad_events (received_at, kind, query) VALUES ($at, $kind, $query)";
        insert.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O"));
        insert.Parameters.AddWithValue("$kind", kind);
        insert.Parameters.AddWithValue("$query", query);
        insert.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller owns the open connection and has to dispose it.
    /// </summary>
    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connection);
        db.Open();
        return db;
    }

    /// <summary>
    /// Runs every statement in the text and drops any results; it takes no parameters, so it suits
    /// fixed SQL such as the table definitions.
    /// </summary>
    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
