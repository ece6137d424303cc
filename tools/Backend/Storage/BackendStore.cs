using System.Data.Common;
using System.Globalization;
using System.Text.Json;

namespace Fendrel.Backend.Storage;

/// <summary>
/// The backend's tables: received sessions (their figures in <c>sessions</c>, the bodies as posted in
/// <c>session_bodies</c>), the players and the days each was seen, the ads it promotes, and ad displays and clicks.
/// </summary>
public sealed class BackendStore : IAsyncDisposable
{
    private static readonly AdRecord[] SeedAds =
    [
        new("tower-tumble", 101, 7001, 0, "https://example.com/games/tower-tumble", "https://example.com/videos/tower-tumble.mp4", "Tower Tumble"),
        new("pocket-farm", 102, 7002, 0, "https://example.com/games/pocket-farm", "https://example.com/videos/pocket-farm.mp4", "Pocket Farm"),
    ];

    private readonly SemaphoreSlim _writer = new(1, 1);
    private readonly SemaphoreSlim _adding = new(1, 1);
    private int _nextAd;

    private BackendStore(ISessionDatabase database) => this.database = database;

    public readonly ISessionDatabase database;

    /// <summary>Opens the database and brings its tables up to date.</summary>
    public static async Task<BackendStore> Open(ISessionDatabase database)
    {
        var store = new BackendStore(database);
        await Migrations.Apply(store);
        await store.SeedAdsAsync();
        return store;
    }

    /// <summary>Stores a checked session received at <paramref name="receivedAt"/>; a session key already stored is kept once.</summary>
    public async Task<(long id, bool duplicate)> AddSession(SessionFacts facts, string body, DateTimeOffset receivedAt, CancellationToken cancel = default)
    {
        if (database.SingleWriter) await _writer.WaitAsync(cancel);
        try
        {
            await using var db = await database.OpenAsync(cancel);
            await using var transaction = await db.BeginTransactionAsync(cancel);
            var stored = await InsertSession(db, transaction, facts, body, receivedAt, cancel);
            await transaction.CommitAsync(cancel);
            return stored;
        }
        finally
        {
            if (database.SingleWriter) _writer.Release();
        }
    }

    /// <summary>
    /// Stores one session inside <paramref name="transaction"/> with its player, in two round trips,
    /// and queues it for the dashboard's sums (<see cref="FigureSums"/>); a session key already stored is kept once.
    /// Every row it writes belongs to this session or its player, so concurrent posts never wait for each other.
    /// </summary>
    public static async Task<(long id, bool duplicate)> InsertSession(DbConnection db, DbTransaction transaction, SessionFacts facts, string body, DateTimeOffset receivedAt, CancellationToken cancel)
    {
        var day = Day(receivedAt);
        var inserted = await Scalar(db, transaction, """
            INSERT INTO sessions (received_at, day, session_key, device_key, game_version, ab_sample, length_s, length_bucket, max_level,
                interstitials, rewardeds, banners, rev_interstitial, rev_rewarded, rev_banner, buy_ally, buy_enemy, income, merges)
            VALUES (@at, @day, @key, @device, @version, @sample, @length, @bucket, @level,
                @inter, @rewarded, @banner, @rev_inter, @rev_rewarded, @rev_banner, @ally, @enemy, @income, @merges)
            ON CONFLICT (session_key) DO NOTHING RETURNING id
            """, cancel,
            ("at", receivedAt.ToUnixTimeMilliseconds()), ("day", day), ("key", facts.SessionKey), ("device", facts.DeviceKey),
            ("version", facts.GameVersion), ("sample", facts.AbSample), ("length", facts.LengthSeconds), ("bucket", facts.LengthBucket),
            ("level", facts.MaxLevel), ("inter", facts.Interstitials), ("rewarded", facts.Rewardeds), ("banner", facts.Banners),
            ("rev_inter", facts.InterstitialRevenue), ("rev_rewarded", facts.RewardedRevenue), ("rev_banner", facts.BannerRevenue),
            ("ally", facts.BuyAlly), ("enemy", facts.BuyEnemy), ("income", facts.Income), ("merges", facts.Merges));
        if (inserted is null)
        {
            var existing = await Scalar(db, transaction, "SELECT id FROM sessions WHERE session_key = @key", cancel, ("key", facts.SessionKey));
            return (Convert.ToInt64(existing, CultureInfo.InvariantCulture), true);
        }
        var id = Convert.ToInt64(inserted, CultureInfo.InvariantCulture);
        // The first day is the least day seen; the player came back on the day after it when a later session falls on
        // that day, or when an earlier session turns up whose next day is the first day known so far.
        await Execute(db, transaction, """
            INSERT INTO session_bodies (id, body) VALUES (@id, @body);
            INSERT INTO players (device_key, first_day, last_day, returned_d1, ab_sample, game_version) VALUES (@device, @day, @day, 0, @sample, @version)
            ON CONFLICT (device_key) DO UPDATE SET
                returned_d1 = CASE WHEN excluded.first_day < players.first_day THEN CASE WHEN players.first_day = excluded.first_day + 1 THEN 1 ELSE 0 END
                                   WHEN excluded.first_day = players.first_day + 1 THEN 1 ELSE players.returned_d1 END,
                ab_sample = CASE WHEN excluded.first_day < players.first_day THEN excluded.ab_sample ELSE players.ab_sample END,
                game_version = CASE WHEN excluded.first_day < players.first_day THEN excluded.game_version ELSE players.game_version END,
                last_day = CASE WHEN excluded.last_day > players.last_day THEN excluded.last_day ELSE players.last_day END,
                first_day = CASE WHEN excluded.first_day < players.first_day THEN excluded.first_day ELSE players.first_day END;
            INSERT INTO pending_figures (id) VALUES (@id)
            """, cancel, ("id", id), ("body", body), ("device", facts.DeviceKey), ("day", day), ("sample", facts.AbSample), ("version", facts.GameVersion));
        return (id, false);
    }

    /// <summary>Brings the dashboard's sums up to date with every session stored so far (see <see cref="FigureSums"/>).</summary>
    public async Task AddPendingFigures(CancellationToken cancel = default)
    {
        if (database.SingleWriter) await _writer.WaitAsync(cancel);
        else await _adding.WaitAsync(cancel);
        try
        {
            await FigureSums.Add(database, cancel);
        }
        finally
        {
            if (database.SingleWriter) _writer.Release();
            else _adding.Release();
        }
    }

    /// <summary>
    /// Writes, as a JSON array, the stored sessions after id <paramref name="cursor"/> in the order received: id,
    /// time and the body as posted. Stops after <paramref name="limit"/> sessions, or once the page passes
    /// <paramref name="maxBytes"/> (always one session at least). Gives back the last id written when more follow.
    /// </summary>
    public async Task<long?> WriteSessionsPage(Utf8JsonWriter json, long cursor, int limit, long maxBytes, CancellationToken cancel = default)
    {
        await using var db = await database.OpenAsync(cancel);
        await using var select = Command(db, null, """
            SELECT s.id, s.received_at, b.body FROM sessions s JOIN session_bodies b ON b.id = s.id
            WHERE s.id > @cursor ORDER BY s.id LIMIT @take
            """, ("cursor", cursor), ("take", limit + 1));
        await using var rows = await select.ExecuteReaderAsync(cancel);
        json.WriteStartArray();
        var (written, lastId, bytes, more) = (0, 0L, 0L, false);
        while (await rows.ReadAsync(cancel))
        {
            if (written == limit || (written > 0 && bytes >= maxBytes))
            {
                more = true;
                break;
            }
            lastId = rows.GetInt64(0);
            var body = rows.GetString(2);
            json.WriteStartObject();
            json.WriteNumber("id", lastId);
            json.WriteString("received_at", DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(1)).UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WritePropertyName("body");
            json.WriteRawValue(body, skipInputValidation: true);
            json.WriteEndObject();
            bytes += body.Length;
            written++;
        }
        json.WriteEndArray();
        return more ? lastId : null;
    }

    /// <summary>An ad of another game than <paramref name="requestingGame"/>, taking turns; none when there is none.</summary>
    public async Task<AdRecord?> PickAd(string requestingGame)
    {
        await using var db = await database.OpenAsync();
        await using var select = Command(db, null, "SELECT game_key, game_id, video_id, device_id, link, video, name FROM ads WHERE game_key <> @me ORDER BY game_id", ("me", requestingGame));
        await using var rows = await select.ExecuteReaderAsync();
        var ads = new List<AdRecord>();
        while (await rows.ReadAsync())
            ads.Add(new(rows.GetString(0), rows.GetInt32(1), rows.GetInt32(2), rows.GetInt32(3), rows.GetString(4), rows.GetString(5), rows.GetString(6)));
        if (ads.Count == 0) return null;
        return ads[(Interlocked.Increment(ref _nextAd) - 1) % ads.Count];
    }

    public async Task AddAdEvent(string kind, string query)
    {
        await using var db = await database.OpenAsync();
        await Execute(db, null, "INSERT INTO ad_events (received_at, kind, query) VALUES (@at, @kind, @query)", default,
            ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), ("kind", kind), ("query", query));
    }

    /// <summary>The day number (days since 1970-01-01, UTC) the dashboard groups by.</summary>
    public static int Day(DateTimeOffset time) => (int)(time.ToUnixTimeSeconds() / 86_400);

    public static DateOnly DateOfDay(int day) => DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + day);

    public static int DayOfDate(DateOnly date) => date.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    private async Task SeedAdsAsync()
    {
        await using var db = await database.OpenAsync();
        foreach (var ad in SeedAds)
            await Execute(db, null, """
                INSERT INTO ads (game_key, game_id, video_id, device_id, link, video, name) VALUES (@key, @gid, @vid, @did, @link, @video, @name)
                ON CONFLICT (game_key) DO NOTHING
                """, default, ("key", ad.game_key), ("gid", ad.game_id), ("vid", ad.video_id), ("did", ad.device_id), ("link", ad.link), ("video", ad.video), ("name", ad.name));
    }

    internal static DbCommand Command(DbConnection db, DbTransaction? transaction, string sql, params (string name, object value)[] parameters)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    internal static async Task Execute(DbConnection db, DbTransaction? transaction, string sql, CancellationToken cancel, params (string name, object value)[] parameters)
    {
        await using var command = Command(db, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync(cancel);
    }

    private static async Task<object?> Scalar(DbConnection db, DbTransaction? transaction, string sql, CancellationToken cancel, params (string name, object value)[] parameters)
    {
        await using var command = Command(db, transaction, sql, parameters);
        var value = await command.ExecuteScalarAsync(cancel);
        return value is DBNull ? null : value;
    }

    public async ValueTask DisposeAsync()
    {
        await database.DisposeAsync();
        _writer.Dispose();
        _adding.Dispose();
    }
}
