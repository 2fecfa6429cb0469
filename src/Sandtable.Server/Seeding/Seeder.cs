using System.Data.Common;
using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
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

    public static async Task<int> SeedAsync(Database db, int count, TimeProvider clock, CancellationToken ct)
    {
        if (count <= 0)
            return 0;
        return await db.WriteAsync(async (c, t) =>
        {
            if (db.Kind == DbKind.Postgres)
                await c.ExecuteAsync("SELECT pg_advisory_xact_lock(7341102)", transaction: t);
            var existing = new HashSet<string>(await c.QueryAsync<string>(
                "SELECT user_name_key FROM accounts WHERE user_name_key LIKE @prefix", new { prefix = OpponentMaker.NamePrefix + "%" }, t), StringComparer.Ordinal);
            var missing = new List<int>();
            for (int i = 0; i < count; i++)
            {
                if (!existing.Contains(AccountStore.NameKey(OpponentMaker.UserNameOf(i))))
                    missing.Add(i);
            }
            if (missing.Count == 0)
                return 0;
            long[] ids = await NewIdsAsync(db, c, t, missing.Count);
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var rows = new SeedRows(missing.Count);
            for (int n = 0; n < missing.Count; n++)
                rows.Add(ids[n], OpponentMaker.Make(missing[n]));
            if (db.Kind == DbKind.Postgres)
                await CopyAsync((NpgsqlConnection)c, rows, now, ct);
            else
                InsertSqlite((SqliteConnection)c, (SqliteTransaction)t, rows, now);
            return missing.Count;
        }, ct);
    }

    private static async Task<long[]> NewIdsAsync(Database db, DbConnection c, DbTransaction t, int count)
    {
        if (db.Kind == DbKind.Postgres)
        {
            return (await c.QueryAsync<long>(
                "SELECT nextval(pg_get_serial_sequence('accounts', 'id')) FROM generate_series(1, @count)", new { count }, t)).ToArray();
        }
        long next = (await c.ExecuteScalarAsync<long?>("SELECT MAX(id) FROM accounts", transaction: t) ?? 0) + 1;
        var ids = new long[count];
        for (int i = 0; i < count; i++)
            ids[i] = next + i;
        return ids;
    }

    private sealed class SeedRows
    {
        public readonly List<(long Id, string ProfileId, long Rkey, Opponent Who, (string Key, string Value)[] Data)> Items;

        public SeedRows(int capacity) => Items = new(capacity);

        public void Add(long id, Opponent who)
        {
            string score = who.RankScore.ToString(CultureInfo.InvariantCulture);
            (string, string)[] data =
            {
                ("version", "1"),
                ("level", who.Level.ToString(CultureInfo.InvariantCulture)),
                ("soldiers", who.SoldiersJson),
                ("soldiersCard", "{\"list\":[]}"),
                ("userName", who.UserName),
                ("name", who.Name),
                ("rankScore", score),
            };
            Items.Add((id, Tokens.NewProfileId(), Tokens.NewRandomKey(), who, data));
        }

        public static long Chars((string Key, string Value)[] data) => data.Sum(static d => (long)d.Key.Length + d.Value.Length);
    }

    private static void InsertSqlite(SqliteConnection c, SqliteTransaction t, SeedRows rows, long now)
    {
        using SqliteCommand account = c.CreateCommand();
        account.Transaction = t;
        account.CommandText = """
            INSERT INTO accounts (id, profile_id, user_name, user_name_key, display_name, rkey, data_chars, created_at)
            VALUES ($id, $profile, $name, $key, $display, $rkey, $chars, $now)
            """;
        SqliteParameter[] a = Parameters(account, "$id", "$profile", "$name", "$key", "$display", "$rkey", "$chars", "$now");
        using SqliteCommand data = c.CreateCommand();
        data.Transaction = t;
        data.CommandText = "INSERT INTO custom_data (account_id, key, value, short_value, num, rkey) VALUES ($id, $key, $value, $short, $num, $rkey)";
        SqliteParameter[] d = Parameters(data, "$id", "$key", "$value", "$short", "$num", "$rkey");
        using SqliteCommand score = c.CreateCommand();
        score.Transaction = t;
        score.CommandText = "INSERT INTO scores (board_id, account_id, value, reached_at) VALUES ($board, $id, $value, $now)";
        SqliteParameter[] s = Parameters(score, "$board", "$id", "$value", "$now");
        account.Prepare();
        data.Prepare();
        score.Prepare();
        foreach (var row in rows.Items)
        {
            Set(a, row.Id, row.ProfileId, row.Who.UserName, AccountStore.NameKey(row.Who.UserName), row.Who.Name, row.Rkey, SeedRows.Chars(row.Data), now);
            account.ExecuteNonQuery();
            foreach ((string key, string value) in row.Data)
            {
                Set(d, row.Id, key, value, (object?)CustomValue.ShortOf(value), CustomValue.NumberOf(value), row.Rkey);
                data.ExecuteNonQuery();
            }
            Set(s, RankBoard, row.Id, (long)row.Who.RankScore, now);
            score.ExecuteNonQuery();
        }
    }

    private static SqliteParameter[] Parameters(SqliteCommand command, params string[] names) =>
        names.Select(name => command.Parameters.Add(new SqliteParameter { ParameterName = name })).ToArray();

    private static void Set(SqliteParameter[] parameters, params object?[] values)
    {
        for (int i = 0; i < values.Length; i++)
            parameters[i].Value = values[i] ?? DBNull.Value;
    }

    private static async Task CopyAsync(NpgsqlConnection c, SeedRows rows, long now, CancellationToken ct)
    {
        await using (NpgsqlBinaryImporter account = await c.BeginBinaryImportAsync(
            "COPY accounts (id, profile_id, user_name, user_name_key, display_name, rkey, data_chars, created_at) FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (var row in rows.Items)
            {
                await account.StartRowAsync(ct);
                await account.WriteAsync(row.Id, NpgsqlDbType.Bigint, ct);
                await account.WriteAsync(row.ProfileId, NpgsqlDbType.Text, ct);
                await account.WriteAsync(row.Who.UserName, NpgsqlDbType.Text, ct);
                await account.WriteAsync(AccountStore.NameKey(row.Who.UserName), NpgsqlDbType.Text, ct);
                await account.WriteAsync(row.Who.Name, NpgsqlDbType.Text, ct);
                await account.WriteAsync(row.Rkey, NpgsqlDbType.Bigint, ct);
                await account.WriteAsync((int)SeedRows.Chars(row.Data), NpgsqlDbType.Integer, ct);
                await account.WriteAsync(now, NpgsqlDbType.Bigint, ct);
            }
            await account.CompleteAsync(ct);
        }
        await using (NpgsqlBinaryImporter data = await c.BeginBinaryImportAsync(
            "COPY custom_data (account_id, key, value, short_value, num, rkey) FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (var row in rows.Items)
            {
                foreach ((string key, string value) in row.Data)
                {
                    await data.StartRowAsync(ct);
                    await data.WriteAsync(row.Id, NpgsqlDbType.Bigint, ct);
                    await data.WriteAsync(key, NpgsqlDbType.Text, ct);
                    await data.WriteAsync(value, NpgsqlDbType.Text, ct);
                    if (CustomValue.ShortOf(value) is string shortValue)
                        await data.WriteAsync(shortValue, NpgsqlDbType.Text, ct);
                    else
                        await data.WriteNullAsync(ct);
                    if (CustomValue.NumberOf(value) is double number)
                        await data.WriteAsync(number, NpgsqlDbType.Double, ct);
                    else
                        await data.WriteNullAsync(ct);
                    await data.WriteAsync(row.Rkey, NpgsqlDbType.Bigint, ct);
                }
            }
            await data.CompleteAsync(ct);
        }
        await using (NpgsqlBinaryImporter score = await c.BeginBinaryImportAsync(
            "COPY scores (board_id, account_id, value, reached_at) FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (var row in rows.Items)
            {
                await score.StartRowAsync(ct);
                await score.WriteAsync(RankBoard, NpgsqlDbType.Text, ct);
                await score.WriteAsync(row.Id, NpgsqlDbType.Bigint, ct);
                await score.WriteAsync((long)row.Who.RankScore, NpgsqlDbType.Bigint, ct);
                await score.WriteAsync(now, NpgsqlDbType.Bigint, ct);
            }
            await score.CompleteAsync(ct);
        }
        // Fresh tables after a big load: let the planner see the new sizes at once.
        await c.ExecuteAsync("ANALYZE accounts; ANALYZE custom_data; ANALYZE scores;");
    }
}
