using System.Data.Common;
using Dapper;

namespace Sandtable.Server.Storage;

/// <summary>
/// Scores by board id. Higher values rank first; on equal values the earlier one to reach it
/// ranks first, then the older account, so every position is unique.
/// </summary>
internal sealed class LeaderboardStore
{
    // Count rows are touched in rising value order, so two reports never wait on each other in a circle.
    private const string Decrement = "UPDATE score_counts SET n = n - 1 WHERE board_id = @boardId AND value = @old; DELETE FROM score_counts WHERE board_id = @boardId AND value = @old AND n <= 0";
    private const string Increment = "INSERT INTO score_counts (board_id, value, n) VALUES (@boardId, @value, 1) ON CONFLICT (board_id, value) DO UPDATE SET n = score_counts.n + 1";

    private readonly Database m_db;
    private readonly TimeProvider m_clock;

    public LeaderboardStore(Database db, TimeProvider clock)
    {
        m_db = db;
        m_clock = clock;
    }

    /// <summary>
    /// Replaces the account's score; the time it was reached only moves when the value changes.
    /// Null when the account was deleted or banned after its session was checked.
    /// </summary>
    public async Task<(long Value, int Position)?> ReportAsync(string boardId, long accountId, long value, CancellationToken ct)
    {
        const int gone = -1;
        int changed = await m_db.WriteAsync(async (c, t) =>
        {
            var args = new { boardId, accountId, value, now = m_clock.GetUtcNow().ToUnixTimeMilliseconds() };
            await LockAsync(m_db, c, t, boardId, accountId);
            if (await c.ExecuteScalarAsync<int?>("SELECT 1 FROM accounts WHERE id = @accountId AND banned_at IS NULL", args, t) == null)
                return gone;
            long? old = await c.ExecuteScalarAsync<long?>("SELECT value FROM scores WHERE board_id = @boardId AND account_id = @accountId", args, t);
            if (old == value)
                return 0;
            await c.ExecuteAsync(
                """
                INSERT INTO scores (board_id, account_id, value, reached_at) VALUES (@boardId, @accountId, @value, @now)
                ON CONFLICT (board_id, account_id) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at
                """, args, t);
            var counts = new { boardId, old, value };
            if (old != null && old < value)
                await c.ExecuteAsync(Decrement, counts, t);
            await c.ExecuteAsync(Increment, counts, t);
            if (old != null && old > value)
                await c.ExecuteAsync(Decrement, counts, t);
            return 1;
        }, ct);
        if (changed == gone)
            return null;
        return await ScoreOfAsync(boardId, accountId, ct) ?? (value, 0);
    }

    public async Task<(long Value, int Position)?> ScoreOfAsync(string boardId, long accountId, CancellationToken ct)
    {
        using Database.Timing timing = m_db.Time("board");
        await using DbConnection c = await m_db.OpenAsync(ct);
        var own = await c.QuerySingleOrDefaultAsync<OwnRow>(
            "SELECT value, reached_at FROM scores WHERE board_id = @boardId AND account_id = @accountId", new { boardId, accountId });
        if (own == null)
            return null;
        // Everyone above, summed by value; then those level with it who got there first.
        var args = new { boardId, accountId, own.value, own.reached_at };
        long above = await c.ExecuteScalarAsync<long?>("SELECT SUM(n) FROM score_counts WHERE board_id = @boardId AND value > @value", args) ?? 0;
        long level = await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM scores WHERE board_id = @boardId AND value = @value AND (reached_at < @reached_at OR (reached_at = @reached_at AND account_id < @accountId))", args);
        return (own.value, (int)Math.Min(int.MaxValue, above + level + 1));
    }

    /// <summary>Positions from..to (1-based, inclusive).</summary>
    public async Task<List<BoardEntry>> PageAsync(string boardId, int from, int to, CancellationToken ct)
    {
        using Database.Timing timing = m_db.Time("board");
        await using DbConnection c = await m_db.OpenAsync(ct);
        var rows = (await c.QueryAsync<BoardEntry>(
            """
            SELECT s.account_id, a.profile_id, a.user_name, s.value
            FROM scores s JOIN accounts a ON a.id = s.account_id
            WHERE s.board_id = @boardId
            ORDER BY s.value DESC, s.reached_at, s.account_id
            LIMIT @take OFFSET @skip
            """,
            new { boardId, take = to - from + 1, skip = from - 1 })).ToList();
        for (int i = 0; i < rows.Count; i++)
            rows[i].position = from + i;
        return rows;
    }

    /// <summary>
    /// Takes every score of the account off its boards, keeping the value counts exact, so the
    /// positions of everyone else stay right. With <paramref name="holdAside"/> the scores wait in
    /// held_scores (a ban) instead of going (a deletion).
    /// </summary>
    public static async Task WithdrawAsync(Database db, DbConnection c, DbTransaction t, long accountId, bool holdAside)
    {
        foreach (string boardId in await BoardsOfAsync(db, c, t, "scores", accountId))
        {
            long old = await c.ExecuteScalarAsync<long>("SELECT value FROM scores WHERE board_id = @boardId AND account_id = @accountId", new { boardId, accountId }, t);
            await c.ExecuteAsync(Decrement, new { boardId, old }, t);
        }
        if (holdAside)
            await c.ExecuteAsync("INSERT INTO held_scores (board_id, account_id, value, reached_at) SELECT board_id, account_id, value, reached_at FROM scores WHERE account_id = @accountId", new { accountId }, t);
        await c.ExecuteAsync("DELETE FROM scores WHERE account_id = @accountId", new { accountId }, t);
    }

    /// <summary>Puts held scores back on their boards (an unban), at the values and times they had.</summary>
    public static async Task RestoreAsync(Database db, DbConnection c, DbTransaction t, long accountId)
    {
        foreach (string boardId in await BoardsOfAsync(db, c, t, "held_scores", accountId))
        {
            long value = await c.ExecuteScalarAsync<long>("SELECT value FROM held_scores WHERE board_id = @boardId AND account_id = @accountId", new { boardId, accountId }, t);
            await c.ExecuteAsync(Increment, new { boardId, value }, t);
        }
        await c.ExecuteAsync("INSERT INTO scores (board_id, account_id, value, reached_at) SELECT board_id, account_id, value, reached_at FROM held_scores WHERE account_id = @accountId", new { accountId }, t);
        await c.ExecuteAsync("DELETE FROM held_scores WHERE account_id = @accountId", new { accountId }, t);
    }

    /// <summary>The boards the account is on, each locked against its own reports, in one order.</summary>
    private static async Task<List<string>> BoardsOfAsync(Database db, DbConnection c, DbTransaction t, string table, long accountId)
    {
        // The table name is one of ours, never outside input.
        var boards = (await c.QueryAsync<string>($"SELECT board_id FROM {table} WHERE account_id = @accountId ORDER BY board_id", new { accountId }, t)).ToList();
        foreach (string boardId in boards)
            await LockAsync(db, c, t, boardId, accountId);
        return boards;
    }

    /// <summary>
    /// SQLite runs one writer at a time; PostgreSQL serialises two changes of one account's score
    /// here, so the value counts never count a score twice.
    /// </summary>
    private static async Task LockAsync(Database db, DbConnection c, DbTransaction t, string boardId, long accountId)
    {
        if (db.Kind == DbKind.Postgres)
            await c.ExecuteAsync("SELECT pg_advisory_xact_lock(hashtextextended(@key, 0))", new { key = boardId + "\n" + accountId }, t);
    }

    private sealed class OwnRow
    {
        public long value { get; set; }
        public long reached_at { get; set; }
    }
}
