using System.Data.Common;
using System.Globalization;

namespace Fendrel.Backend.Storage;

/// <summary>
/// The schema, in steps applied in order at start; <c>schema_migrations</c> records the steps a database has.
/// Each step runs in one transaction, so a start that stops half-way leaves the database as it was.
/// </summary>
internal static class Migrations
{
    private delegate Task Step(DbConnection db, DbTransaction transaction, ISessionDatabase database);

    private static readonly Step[] Steps = [FirstTables, FiguresAndPlayers];

    public static async Task Apply(BackendStore store)
    {
        var database = store.database;
        await using var db = await database.OpenAsync();
        await BackendStore.Execute(db, null, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY)", default);
        for (var version = 1; version <= Steps.Length; version++)
        {
            await using var transaction = await db.BeginTransactionAsync();
            await using (var applied = BackendStore.Command(db, transaction, "SELECT COUNT(*) FROM schema_migrations WHERE version = @v", ("v", version)))
                if (Convert.ToInt64(await applied.ExecuteScalarAsync(), CultureInfo.InvariantCulture) > 0) continue;
            await Steps[version - 1](db, transaction, database);
            await BackendStore.Execute(db, transaction, "INSERT INTO schema_migrations (version) VALUES (@v)", default, ("v", version));
            await transaction.CommitAsync();
        }
    }

    /// <summary>The first backend's tables; a database it made already has them.</summary>
    private static Task FirstTables(DbConnection db, DbTransaction transaction, ISessionDatabase database) =>
        Run(db, transaction,
            $"CREATE TABLE IF NOT EXISTS sessions ({database.IdColumn}, received_at TEXT NOT NULL, session_key TEXT NOT NULL, body TEXT NOT NULL)",
            """
            CREATE TABLE IF NOT EXISTS ads (game_key TEXT PRIMARY KEY, game_id INTEGER, video_id INTEGER, device_id INTEGER,
                link TEXT, video TEXT, name TEXT)
            """,
            $"CREATE TABLE IF NOT EXISTS ad_events ({database.IdColumn}, received_at BIGINT NOT NULL, kind TEXT NOT NULL, query TEXT NOT NULL)");

    /// <summary>
    /// Sessions keep their figures in columns beside a table of bodies; players (their first and last day), and
    /// the sums the dashboard reads (by day, version and sample, with the sessions not yet added to them) get
    /// tables of their own. Sessions stored before are moved over with their figures.
    /// </summary>
    private static async Task FiguresAndPlayers(DbConnection db, DbTransaction transaction, ISessionDatabase database)
    {
        var sums = string.Concat(SessionFacts.Figures.Select(static f => $", {f.name}_sum DOUBLE PRECISION NOT NULL, {f.name}_sq DOUBLE PRECISION NOT NULL"));
        await Run(db, transaction,
            "ALTER TABLE sessions RENAME TO first_sessions",
            $"""
            CREATE TABLE sessions ({database.IdColumn}, received_at BIGINT NOT NULL, day INTEGER NOT NULL, session_key TEXT NOT NULL UNIQUE,
                device_key TEXT NOT NULL, game_version TEXT NOT NULL, ab_sample TEXT NOT NULL,
                length_s DOUBLE PRECISION NOT NULL, length_bucket INTEGER NOT NULL, max_level INTEGER NOT NULL,
                interstitials INTEGER NOT NULL, rewardeds INTEGER NOT NULL, banners INTEGER NOT NULL,
                rev_interstitial DOUBLE PRECISION NOT NULL, rev_rewarded DOUBLE PRECISION NOT NULL, rev_banner DOUBLE PRECISION NOT NULL,
                buy_ally INTEGER NOT NULL, buy_enemy INTEGER NOT NULL, income INTEGER NOT NULL, merges INTEGER NOT NULL)
            """,
            "CREATE TABLE session_bodies (id BIGINT PRIMARY KEY, body TEXT NOT NULL)",
            """
            CREATE TABLE players (device_key TEXT PRIMARY KEY, first_day INTEGER NOT NULL, last_day INTEGER NOT NULL, returned_d1 INTEGER NOT NULL,
                ab_sample TEXT NOT NULL, game_version TEXT NOT NULL)
            """,
            // Covers the figures' reads of players, so they never visit the table itself.
            "CREATE INDEX players_by_first_day ON players (first_day, game_version, ab_sample, last_day, returned_d1)",
            "CREATE INDEX sessions_by_player ON sessions (device_key, day)",
            $"""
            CREATE TABLE daily_figures (day INTEGER NOT NULL, game_version TEXT NOT NULL, ab_sample TEXT NOT NULL,
                sessions BIGINT NOT NULL, players BIGINT NOT NULL,
                rev_interstitial DOUBLE PRECISION NOT NULL, rev_rewarded DOUBLE PRECISION NOT NULL, rev_banner DOUBLE PRECISION NOT NULL{sums},
                PRIMARY KEY (day, game_version, ab_sample))
            """,
            "CREATE TABLE pending_figures (id BIGINT PRIMARY KEY)",
            """
            CREATE TABLE length_counts (day INTEGER NOT NULL, game_version TEXT NOT NULL, ab_sample TEXT NOT NULL, length_s INTEGER NOT NULL,
                sessions BIGINT NOT NULL, PRIMARY KEY (day, game_version, ab_sample, length_s))
            """,
            // The median's read goes through the counts in sample and length order, so it needs no sort.
            "CREATE INDEX length_counts_by_sample ON length_counts (ab_sample, length_s, day, game_version, sessions)",
            """
            CREATE TABLE level_counts (day INTEGER NOT NULL, game_version TEXT NOT NULL, ab_sample TEXT NOT NULL, level INTEGER NOT NULL,
                sessions BIGINT NOT NULL, PRIMARY KEY (day, game_version, ab_sample, level))
            """);

        var earlier = new List<(string receivedAt, string body)>();
        await using (var select = BackendStore.Command(db, transaction, "SELECT received_at, body FROM first_sessions ORDER BY id"))
        await using (var rows = await select.ExecuteReaderAsync())
            while (await rows.ReadAsync()) earlier.Add((rows.GetString(0), rows.GetString(1)));
        foreach (var (receivedAt, body) in earlier)
        {
            if (SessionValidator.Check(body, out var facts) is not null) continue;
            var at = DateTimeOffset.TryParse(receivedAt, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed) ? parsed : DateTimeOffset.UnixEpoch;
            await BackendStore.InsertSession(db, transaction, facts!, body, at, default);
        }
        await Run(db, transaction, "DROP TABLE first_sessions");
    }

    private static async Task Run(DbConnection db, DbTransaction transaction, params string[] statements)
    {
        foreach (var sql in statements) await BackendStore.Execute(db, transaction, sql, default);
    }
}
