/*
 * Adds missing opponent accounts to the database, so that match search and the rank list have
 * someone to find. SeedAsync compares the wanted user names with the stored ones, pairs each
 * missing number with a new id, and builds all rows in memory in a SeedRows. InsertSqlite or
 * CopyAsync then writes those rows to accounts, custom_data and scores, through RawStatement on
 * SQLite and binary COPY on PostgreSQL. The two writers fill the same columns with the same
 * values, so a column added to one is needed in the other. The per-score counts are recomputed
 * last, from the finished scores table.
 */
using System.Data.Common;
using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Sandtable.Contracts;
using Sandtable.Game.Player;
using SQLitePCL;
using NpgsqlTypes;
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Seeding;

/// <summary>
/// Fills the store with opponent accounts 0..count-1 that are not there yet, in one transaction of
/// batched inserts (COPY on PostgreSQL). Each account gets the cloud-copy keys that match making
/// and the rank list read, and its rank score on the rank board.
/// </summary>
internal static class Seeder
{
    public const string RankBoard = "1";

    // Index builds, COPY and ANALYZE over millions of rows take minutes on a busy machine: no 30 s cap.
    private const int NoTimeout = 0;

    /// <summary>
    /// Returns how many accounts were added, which is 0 when the count is zero or negative or when
    /// nothing is missing. Opponents numbered at or above the count stay in place, so a smaller
    /// count removes nothing.
    /// </summary>
    public static async Task<int> SeedAsync(Database db, int count, TimeProvider clock, CancellationToken ct)
    {
        if (count <= 0)
            return 0;
        return await db.WriteAsync(async (c, t) =>
        {
            // Held until the transaction ends, so a second seeder waits here and then sees the
            // first one's accounts instead of working out the same missing set. It has to come
            // before the query for existing names. SQLite needs no counterpart, as it lets one
            // writer in at a time.
            if (db.Kind == DbKind.Postgres)
                await c.ExecuteAsync("SELECT pg_advisory_xact_lock(7341102)", transaction: t);
            var existing = new HashSet<string>(await c.QueryAsync<string>(
                "SELECT user_name_key FROM accounts WHERE user_name_key LIKE @prefix", new { prefix = OpponentMaker.NamePrefix + "%" }, t, NoTimeout), StringComparer.Ordinal);
            var missing = new List<int>();
            for (int i = 0; i < count; i++)
            {
                // Looks up the key form of the name, because user_name_key is what was read above.
                // Testing every number fills gaps as well as the tail: with 0, 1 and 3 stored and
                // a count of 5, the missing ones are 2 and 4.
                if (!existing.Contains(AccountStore.NameKey(OpponentMaker.UserNameOf(i))))
                    missing.Add(i);
            }
            if (missing.Count == 0)
                return 0;
            // One id per missing number, matched by position: ids[n] belongs to opponent
            // missing[n].
            long[] ids = await NewIdsAsync(db, c, t, missing.Count);
            // A single timestamp in Unix milliseconds serves the whole run, as created_at of the
            // accounts and reached_at of their scores.
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var rows = new SeedRows(missing.Count);
            for (int n = 0; n < missing.Count; n++)
                rows.Add(ids[n], OpponentMaker.Make(missing[n]));
            // Into a (nearly) empty store, building the search indexes once after the load is several
            // times faster than keeping them up row by row. Into a big live store, keep them: dropping
            // them would hold up every search on PostgreSQL until the seeding commits.
            bool rebuild = existing.Count < missing.Count;
            // The existing count covers opponent accounts alone. With 200 stored and 1000 asked
            // for, 800 are missing and the indexes are dropped; going from 1000 to 1200 keeps
            // them.
            if (rebuild)
                await c.ExecuteAsync("DROP INDEX custom_data_num; DROP INDEX custom_data_text", transaction: t);
            if (db.Kind == DbKind.Postgres)
                await CopyAsync((NpgsqlConnection)c, rows, now, ct);
            else
                InsertSqlite((SqliteConnection)c, (SqliteTransaction)t, rows, now);
            // Recreates exactly the two indexes dropped above, within the same transaction, so a
            // failure in between rolls the drop back too. A change to either index definition has
            // to be made here as well.
            if (rebuild)
                await c.ExecuteAsync("CREATE INDEX custom_data_num ON custom_data (key, num, rkey); CREATE INDEX custom_data_text ON custom_data (key, short_value, rkey)", transaction: t, commandTimeout: NoTimeout);
            // The writers above insert into scores directly, so the counts for this board are
            // thrown away and grouped afresh. The recount takes in every score on the board, other
            // players' included: three accounts at 250 give one row with value 250 and n 3.
            await c.ExecuteAsync("DELETE FROM score_counts WHERE board_id = @board", new { board = RankBoard }, t);
            await c.ExecuteAsync(
                "INSERT INTO score_counts (board_id, value, n) SELECT board_id, value, COUNT(*) FROM scores WHERE board_id = @board GROUP BY board_id, value",
                new { board = RankBoard }, t, NoTimeout);
            // Fresh statistics after a big load, so the planner picks the indexes at once.
            await c.ExecuteAsync("ANALYZE accounts; ANALYZE custom_data; ANALYZE scores; ANALYZE score_counts", transaction: t, commandTimeout: NoTimeout);
            return missing.Count;
        }, ct);
    }

    private static async Task<long[]> NewIdsAsync(Database db, DbConnection c, DbTransaction t, int count)
    {
        if (db.Kind == DbKind.Postgres)
        {
            // Drawing from the column's own sequence moves it forward, so later inserts that take
            // their id from it cannot collide with these. Explicit ids are needed because the
            // custom_data and scores rows name them.
            return (await c.QueryAsync<long>(
                "SELECT nextval(pg_get_serial_sequence('accounts', 'id')) FROM generate_series(1, @count)", new { count }, t)).ToArray();
        }
        // MAX is null on an empty table, which makes the first id 1. With a highest id of 41 and a
        // count of 3 the result is 42, 43, 44. The ids are merely computed, not reserved, so the
        // rows must go in under the same transaction.
        long next = (await c.ExecuteScalarAsync<long?>("SELECT MAX(id) FROM accounts", transaction: t) ?? 0) + 1;
        var ids = new long[count];
        for (int i = 0; i < count; i++)
            ids[i] = next + i;
        return ids;
    }

    private sealed class SeedRows
    {
        /// <summary>
        /// The JSON of an empty soldier list, made once because every opponent has the same empty
        /// card list.
        /// </summary>
        private static readonly string s_noCards = new SoldierDataList().ToJson();

        public readonly List<(long Id, string ProfileId, long Rkey, Opponent Who, (string Key, string Value)[] Data)> Items;

        public SeedRows(int capacity) => Items = new(capacity);

        public void Add(long id, Opponent who)
        {
            // The score is stored twice, as text under the RankScore key and as a number on the
            // rank board; both come from who.RankScore, so they agree.
            string score = who.RankScore.ToString(CultureInfo.InvariantCulture);
            (string, string)[] data =
            {
                (PlayerKeys.Version, "1"),
                (PlayerKeys.Level, who.Level.ToString(CultureInfo.InvariantCulture)),
                (PlayerKeys.Soldiers, who.SoldiersJson),
                (PlayerKeys.SoldiersCard, s_noCards),
                (PlayerKeys.UserName, who.UserName),
                (PlayerKeys.Name, who.Name),
                (PlayerKeys.RankScore, score),
            };
            // One random key is drawn per account and written to its accounts row and to all its
            // custom_data rows, where it is the last column of both search indexes.
            Items.Add((id, Tokens.NewProfileId(), Tokens.NewRandomKey(), who, data));
        }

        /// <summary>
        /// The value for data_chars: key and value lengths added up in UTF-16 units, not bytes. A
        /// 5-character key with the value "300" adds 8.
        /// </summary>
        public static long Chars((string Key, string Value)[] data) => data.Sum(static d => (long)d.Key.Length + d.Value.Length);
    }

    private static void InsertSqlite(SqliteConnection c, SqliteTransaction t, SeedRows rows, long now)
    {
        // A negative cache_size is in KiB, so this allows 512 MiB of page cache for the load. The
        // setting belongs to the connection, not the transaction, which is why it is set back to
        // SQLite's default of -2000 at the end.
        Execute(c, t, "PRAGMA cache_size = -524288");
        // Prepared statements stepped through SQLite's own interface: the ADO.NET layer costs more than the insert itself here.
        sqlite3 db = c.Handle!;
        // The raw statements are never handed the transaction: in SQLite it belongs to the
        // connection, and they run on that connection's handle. Bind positions start at 1 and
        // follow the ?n numbers.
        using var account = new RawStatement(db, """
            INSERT INTO accounts (id, profile_id, user_name, user_name_key, display_name, rkey, data_chars, created_at)
            VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7, ?8)
            """);
        using var data = new RawStatement(db, "INSERT INTO custom_data (account_id, key, value, short_value, num, rkey) VALUES (?1, ?2, ?3, ?4, ?5, ?6)");
        using var score = new RawStatement(db, "INSERT INTO scores (board_id, account_id, value, reached_at) VALUES (?1, ?2, ?3, ?4)");
        foreach (var row in rows.Items)
        {
            account.Bind(1, row.Id).Bind(2, row.ProfileId).Bind(3, row.Who.UserName).Bind(4, AccountStore.NameKey(row.Who.UserName))
                .Bind(5, row.Who.Name).Bind(6, row.Rkey).Bind(7, SeedRows.Chars(row.Data)).Bind(8, now).Step();
            foreach ((string key, string value) in row.Data)
                data.Bind(1, row.Id).Bind(2, key).Bind(3, value).Bind(4, CustomValue.ShortOf(value)).Bind(5, CustomValue.NumberOf(value)).Bind(6, row.Rkey).Step();
            score.Bind(1, RankBoard).Bind(2, row.Id).Bind(3, (long)row.Who.RankScore).Bind(4, now).Step();
        }
        Execute(c, t, "PRAGMA cache_size = -2000");
    }

    private static void Execute(SqliteConnection c, SqliteTransaction t, string sql)
    {
        using SqliteCommand command = c.CreateCommand();
        command.Transaction = t;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>One prepared SQLite statement, bound by position and stepped once per row.</summary>
    private sealed class RawStatement : IDisposable
    {
        private readonly sqlite3 m_db;
        private readonly sqlite3_stmt m_statement;

        public RawStatement(sqlite3 db, string sql)
        {
            // Set before the prepare call, since Check reads the error text from it when the SQL
            // is refused.
            m_db = db;
            Check(raw.sqlite3_prepare_v2(db, sql, out m_statement));
        }

        public RawStatement Bind(int index, long value)
        {
            Check(raw.sqlite3_bind_int64(m_statement, index, value));
            return this;
        }

        public RawStatement Bind(int index, double? value)
        {
            // Null has to be bound explicitly. Resetting a statement keeps its bindings, so a
            // skipped parameter would carry over the value of the row before.
            Check(value is double v ? raw.sqlite3_bind_double(m_statement, index, v) : raw.sqlite3_bind_null(m_statement, index));
            return this;
        }

        public RawStatement Bind(int index, string? value)
        {
            Check(value != null ? raw.sqlite3_bind_text(m_statement, index, value) : raw.sqlite3_bind_null(m_statement, index));
            return this;
        }

        public void Step()
        {
            // The result is kept before the reset, which must happen before the statement can be
            // bound again. These inserts return no rows, so anything other than SQLITE_DONE is a
            // failure, and the exception leaves the write unfinished.
            int rc = raw.sqlite3_step(m_statement);
            raw.sqlite3_reset(m_statement);
            if (rc != raw.SQLITE_DONE)
                throw new InvalidOperationException("Seeding failed: " + raw.sqlite3_errmsg(m_db).utf8_to_string());
        }

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK)
                throw new InvalidOperationException("Seeding failed: " + raw.sqlite3_errmsg(m_db).utf8_to_string());
        }

        /// <summary>
        /// Finalizes the statement only; the database handle belongs to the connection.
        /// </summary>
        public void Dispose() => m_statement.Dispose();
    }

    /// <summary>Each COPY waits as long as the server takes to load and check its rows (zero: no timeout).</summary>
    private static async Task CopyAsync(NpgsqlConnection c, SeedRows rows, long now, CancellationToken ct)
    {
        // The block ends the import before the next one starts, as a connection can run one COPY
        // at a time. Binary COPY converts nothing: values must come in the order of the column
        // list, each in its column's own type.
        await using (NpgsqlBinaryImporter account = await c.BeginBinaryImportAsync(
            "COPY accounts (id, profile_id, user_name, user_name_key, display_name, rkey, data_chars, created_at) FROM STDIN (FORMAT BINARY)", ct))
        {
            account.Timeout = TimeSpan.Zero;
            foreach (var row in rows.Items)
            {
                account.StartRow();
                account.Write(row.Id, NpgsqlDbType.Bigint);
                account.Write(row.ProfileId, NpgsqlDbType.Text);
                account.Write(row.Who.UserName, NpgsqlDbType.Text);
                account.Write(AccountStore.NameKey(row.Who.UserName), NpgsqlDbType.Text);
                account.Write(row.Who.Name, NpgsqlDbType.Text);
                account.Write(row.Rkey, NpgsqlDbType.Bigint);
                account.Write((int)SeedRows.Chars(row.Data), NpgsqlDbType.Integer);
                account.Write(now, NpgsqlDbType.Bigint);
            }
            // Without this call, disposing the importer cancels the COPY and its rows are
            // discarded, which is also what happens when a write above throws.
            await account.CompleteAsync(ct);
        }
        await using (NpgsqlBinaryImporter data = await c.BeginBinaryImportAsync(
            "COPY custom_data (account_id, key, value, short_value, num, rkey) FROM STDIN (FORMAT BINARY)", ct))
        {
            data.Timeout = TimeSpan.Zero;
            foreach (var row in rows.Items)
            {
                foreach ((string key, string value) in row.Data)
                {
                    data.StartRow();
                    data.Write(row.Id, NpgsqlDbType.Bigint);
                    data.Write(key, NpgsqlDbType.Text);
                    data.Write(value, NpgsqlDbType.Text);
                    if (CustomValue.ShortOf(value) is string shortValue)
                        data.Write(shortValue, NpgsqlDbType.Text);
                    else
                        data.WriteNull();
                    if (CustomValue.NumberOf(value) is double number)
                        data.Write(number, NpgsqlDbType.Double);
                    else
                        data.WriteNull();
                    data.Write(row.Rkey, NpgsqlDbType.Bigint);
                }
            }
            await data.CompleteAsync(ct);
        }
        await using (NpgsqlBinaryImporter score = await c.BeginBinaryImportAsync(
            "COPY scores (board_id, account_id, value, reached_at) FROM STDIN (FORMAT BINARY)", ct))
        {
            score.Timeout = TimeSpan.Zero;
            foreach (var row in rows.Items)
            {
                score.StartRow();
                score.Write(RankBoard, NpgsqlDbType.Text);
                score.Write(row.Id, NpgsqlDbType.Bigint);
                score.Write((long)row.Who.RankScore, NpgsqlDbType.Bigint);
                score.Write(now, NpgsqlDbType.Bigint);
            }
            await score.CompleteAsync(ct);
        }
    }
}
