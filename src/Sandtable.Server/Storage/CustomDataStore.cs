/*
 * Reads and merges the key-value rows of accounts in custom_data. Reads open their own connection
 * and group flat rows into one case-sensitive dictionary per account. An upload runs inside
 * Database.WriteAsync: it locks the account, merges the sent keys over the stored ones, checks the
 * limits, then upserts just the sent keys. AccountStore takes the same lock through LockAsync
 * before a ban, unban or deletion, so the lock has to come before any read that a later write
 * relies on.
 */
using System.Data.Common;
using System.Text;
using Dapper;

namespace Sandtable.Server.Storage;

/// <summary>Each account's custom key-value table (the cloud copy other players see).</summary>
internal sealed class CustomDataStore
{
    private readonly Database m_db;

    public CustomDataStore(Database db) => m_db = db;

    public async Task<Dictionary<string, string>> ReadAsync(long accountId, CancellationToken ct)
    {
        // An account without rows is absent from the batch result, so it becomes an empty
        // dictionary here rather than null.
        Dictionary<long, Dictionary<string, string>> all = await ReadManyAsync(new[] { accountId }, ct);
        return all.TryGetValue(accountId, out var data) ? data : new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public async Task<Dictionary<long, Dictionary<string, string>>> ReadManyAsync(IReadOnlyCollection<long> accountIds, CancellationToken ct)
    {
        var result = new Dictionary<long, Dictionary<string, string>>();
        // With no ids there is nothing to ask for, so no connection is opened.
        if (accountIds.Count == 0)
            return result;
        await using DbConnection c = await m_db.OpenAsync(ct);
        var rows = await c.QueryAsync<DataRow>(
            $"SELECT account_id, key, value FROM custom_data WHERE {m_db.IsAnyOf("account_id", "ids")}", new { ids = accountIds.ToArray() });
        foreach (DataRow row in rows)
        {
            if (!result.TryGetValue(row.account_id, out var data))
                result[row.account_id] = data = new Dictionary<string, string>(StringComparer.Ordinal);
            data[row.key] = row.value;
        }
        return result;
    }

    /// <summary>Accounts with their names and custom data, in one query.</summary>
    public async Task<Dictionary<long, (string ProfileId, string UserName, Dictionary<string, string> Data)>> ReadAccountsAsync(IReadOnlyCollection<long> accountIds, CancellationToken ct)
    {
        var result = new Dictionary<long, (string, string, Dictionary<string, string>)>();
        if (accountIds.Count == 0)
            return result;
        await using DbConnection c = await m_db.OpenAsync(ct);
        // The left join keeps an account without custom data as a single row with a null key; ids
        // that match no account are absent from the result.
        var rows = await c.QueryAsync<AccountDataRow>(
            $"SELECT a.id, a.profile_id, a.user_name, d.key, d.value FROM accounts a LEFT JOIN custom_data d ON d.account_id = a.id WHERE {m_db.IsAnyOf("a.id", "ids")}",
            new { ids = accountIds.ToArray() });
        foreach (AccountDataRow row in rows)
        {
            if (!result.TryGetValue(row.id, out var account))
                result[row.id] = account = (row.profile_id, row.user_name, new Dictionary<string, string>(StringComparer.Ordinal));
            // The tuple is a copy, but its dictionary is the same object the result holds, so
            // adding here fills the stored entry.
            if (row.key != null)
                account.Item3[row.key] = row.value!;
        }
        return result;
    }

    /// <summary>
    /// Merges the given keys over the stored ones in one transaction and gives back the merged table;
    /// when it would be larger than allowed nothing is written.
    /// </summary>
    public Task<(UploadOutcome Outcome, Dictionary<string, string> Data)> UploadAsync(AccountRow account, IReadOnlyDictionary<string, string> data, int maxChars, int maxKeys, CancellationToken ct) =>
        m_db.WriteAsync(async (c, t) =>
        {
            // The lock must precede the read. With 60 keys stored and a limit of 64, two unlocked
            // uploads of 3 new keys each could both count 63 and together leave 66.
            await LockAsync(m_db, c, t, account.id);
            var merged = (await c.QueryAsync<DataRow>(
                "SELECT account_id, key, value FROM custom_data WHERE account_id = @id", new { account.id }, t))
                .ToDictionary(static r => r.key, static r => r.value, StringComparer.Ordinal);
            foreach ((string key, string value) in data)
                merged[key] = value;
            // Counts UTF-16 units of keys and values over the whole merged table, so replacing
            // "hp" = "100" with "7" lowers the total from 5 to 3.
            long chars = 0;
            foreach ((string key, string value) in merged)
                chars += key.Length + value.Length;
            // Both limits are inclusive. On refusal the returned table is the merged one that was
            // not stored.
            if (chars > maxChars || merged.Count > maxKeys)
                return (UploadOutcome.TooLarge, merged);
            // An account deleted or banned since its session was checked takes no more data.
            if (await c.ExecuteAsync("UPDATE accounts SET data_chars = @chars WHERE id = @id AND banned_at IS NULL", new { chars, account.id }, t) == 0)
                return (UploadOutcome.AccountGone, merged);
            // An empty upload still passes the account check above, but must stop here because
            // VALUES with no rows is not valid SQL.
            if (data.Count == 0)
                return (UploadOutcome.Stored, merged);
            // All keys in one statement (one parse, one round trip), in key order as before.
            var p = new DynamicParameters();
            p.Add("id", account.id);
            p.Add("rkey", account.rkey);
            var rows = new StringBuilder();
            int n = 0;
            foreach ((string key, string value) in data.OrderBy(static d => d.Key, StringComparer.Ordinal))
            {
                string i = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                rows.Append(n++ == 0 ? "" : ", ").Append($"(@id, @k{i}, @v{i}, @s{i}, @n{i}, @rkey)");
                p.Add("k" + i, key);
                p.Add("v" + i, value);
                p.Add("s" + i, CustomValue.ShortOf(value));
                p.Add("n" + i, CustomValue.NumberOf(value), System.Data.DbType.Double);
            }
            // A conflict updates value and the two columns derived from it together, and leaves
            // the row's rkey alone.
            await c.ExecuteAsync(
                $"""
                INSERT INTO custom_data (account_id, key, value, short_value, num, rkey) VALUES {rows}
                ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value, short_value = excluded.short_value, num = excluded.num
                """, p, t);
            return (UploadOutcome.Stored, merged);
        }, ct);

    /// <summary>
    /// Two uploads of one account (or an upload and a ban or deletion) wait for each other here on
    /// PostgreSQL, so the size check sees the other's keys; SQLite has one writer anyway.
    /// </summary>
    public static async Task LockAsync(Database db, DbConnection c, DbTransaction t, long accountId)
    {
        // The lock belongs to the transaction and is released when that ends, so there is no
        // unlock call. Accounts whose hashes coincide would merely wait for each other.
        if (db.Kind == DbKind.Postgres)
            await c.ExecuteAsync("SELECT pg_advisory_xact_lock(hashtextextended('data\n' || @id, 0))", new { id = accountId }, t);
    }

    private sealed class DataRow
    {
        public long account_id { get; set; }
        public string key { get; set; } = "";
        public string value { get; set; } = "";
    }

    private sealed class AccountDataRow
    {
        public long id { get; set; }
        public string profile_id { get; set; } = "";
        public string user_name { get; set; } = "";
        public string? key { get; set; }
        public string? value { get; set; }
    }

}
