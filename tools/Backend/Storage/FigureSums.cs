using System.Data;
using System.Globalization;

namespace Fendrel.Backend.Storage;

/// <summary>
/// Adds the sessions queued in <c>pending_figures</c> to the sums the dashboard reads: per day, game version and
/// A/B sample, the sessions, the players seen that day, the revenue by format and each figure's sum and sum of
/// squares, and the count of sessions by length in whole seconds and by highest level. One transaction adds
/// what it sees and takes it off the queue, in one snapshot, so a session is added exactly once however
/// the posts and the additions interleave.
/// </summary>
public static class FigureSums
{
    private static readonly string Sums = string.Concat(SessionFacts.Figures.Select(static f => $", {f.name}_sum, {f.name}_sq"));

    /// <summary>
    /// Players of the queued sessions not yet counted on that day: those with no session of the same day that was
    /// added before (a session visible and no longer queued), each counted once however many sessions they queued.
    /// </summary>
    private const string NewPlayers = """
        COUNT(DISTINCT CASE WHEN NOT EXISTS (
            SELECT 1 FROM sessions t WHERE t.device_key = s.device_key AND t.day = s.day AND t.id <> s.id
            AND NOT EXISTS (SELECT 1 FROM pending_figures q WHERE q.id = t.id)) THEN s.device_key END)
        """;

    private static readonly string DailySql =
        $"INSERT INTO daily_figures (day, game_version, ab_sample, sessions, players, rev_interstitial, rev_rewarded, rev_banner{Sums}) " +
        $"SELECT s.day, s.game_version, s.ab_sample, COUNT(*), {NewPlayers}, SUM(s.rev_interstitial), SUM(s.rev_rewarded), SUM(s.rev_banner)" +
        string.Concat(SessionFacts.Figures.Select(static f => $", SUM({f.column}), SUM(CAST({f.column} AS DOUBLE PRECISION) * ({f.column}))")) +
        " FROM pending_figures p JOIN sessions s ON s.id = p.id WHERE 1 = 1 GROUP BY s.day, s.game_version, s.ab_sample" +
        " ON CONFLICT (day, game_version, ab_sample) DO UPDATE SET sessions = daily_figures.sessions + excluded.sessions, players = daily_figures.players + excluded.players" +
        string.Concat(((string[])["rev_interstitial", "rev_rewarded", "rev_banner"]).Concat(SessionFacts.Figures.SelectMany(static f => (string[])[f.name + "_sum", f.name + "_sq"]))
            .Select(static c => $", {c} = daily_figures.{c} + excluded.{c}"));

    private static string CountsSql(string table, string column, string sessionColumn) =>
        $"INSERT INTO {table} (day, game_version, ab_sample, {column}, sessions) " +
        $"SELECT s.day, s.game_version, s.ab_sample, s.{sessionColumn}, COUNT(*) FROM pending_figures p JOIN sessions s ON s.id = p.id WHERE 1 = 1 " +
        $"GROUP BY s.day, s.game_version, s.ab_sample, s.{sessionColumn} " +
        $"ON CONFLICT (day, game_version, ab_sample, {column}) DO UPDATE SET sessions = {table}.sessions + excluded.sessions";

    private static readonly string[] Statements =
    [
        DailySql,
        CountsSql("length_counts", "length_s", "length_bucket"),
        CountsSql("level_counts", "level", "max_level"),
        "DELETE FROM pending_figures",
    ];

    /// <summary>
    /// Adds every queued session to the sums; false when another backend on the same database is doing it at this
    /// moment (its additions are then what the figures show).
    /// </summary>
    public static async Task<bool> Add(ISessionDatabase database, CancellationToken cancel = default)
    {
        await using var db = await database.OpenAsync(cancel);
        await using (var any = BackendStore.Command(db, null, "SELECT COUNT(*) FROM (SELECT 1 FROM pending_figures LIMIT 1) queued"))
            if (Convert.ToInt64(await any.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture) == 0) return true;
        var fence = database.FiguresLock;
        if (fence is { } taking)
        {
            await using var take = BackendStore.Command(db, null, taking.take);
            if (!Convert.ToBoolean(await take.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture)) return false;
        }
        try
        {
            await using var transaction = await db.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);
            foreach (var sql in Statements) await BackendStore.Execute(db, transaction, sql, cancel);
            await transaction.CommitAsync(cancel);
            return true;
        }
        finally
        {
            if (fence is { } giving)
            {
                await using var giveBack = BackendStore.Command(db, null, giving.giveBack);
                await giveBack.ExecuteScalarAsync(CancellationToken.None);
            }
        }
    }
}
