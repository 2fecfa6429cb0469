using System.Data.Common;
using Dapper;

namespace Sandtable.Server.Storage;

/// <summary>
/// The one schema, as numbered steps. Each step runs once, in order, inside one transaction with
/// its version row, so a store is always at a whole version. Type names are the only dialect part.
/// </summary>
internal static class Migrations
{
    private static readonly string[] s_steps =
    {
        // 1: accounts, their custom data, sessions, used assertions, leaderboards.
        """
        CREATE TABLE accounts (
            id {id},
            profile_id TEXT NOT NULL UNIQUE,
            user_name TEXT NOT NULL,
            user_name_key TEXT NOT NULL UNIQUE,
            display_name TEXT NOT NULL,
            password_hash TEXT NULL,
            platform TEXT NULL,
            platform_user_id TEXT NULL,
            rkey BIGINT NOT NULL,
            data_chars INTEGER NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL
        );
        CREATE UNIQUE INDEX accounts_platform ON accounts (platform, platform_user_id);
        CREATE INDEX accounts_rkey ON accounts (rkey);
        CREATE TABLE custom_data (
            account_id BIGINT NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            short_value TEXT NULL,
            num {real} NULL,
            rkey BIGINT NOT NULL,
            PRIMARY KEY (account_id, key)
        );
        CREATE INDEX custom_data_num ON custom_data (key, num, rkey);
        CREATE INDEX custom_data_text ON custom_data (key, short_value, rkey);
        CREATE TABLE sessions (
            token_hash TEXT NOT NULL PRIMARY KEY,
            account_id BIGINT NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX sessions_expiry ON sessions (expires_at);
        CREATE TABLE used_assertions (
            nonce TEXT NOT NULL PRIMARY KEY,
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX used_assertions_expiry ON used_assertions (expires_at);
        CREATE TABLE scores (
            board_id TEXT NOT NULL,
            account_id BIGINT NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            value BIGINT NOT NULL,
            reached_at BIGINT NOT NULL,
            PRIMARY KEY (board_id, account_id)
        );
        CREATE INDEX scores_rank ON scores (board_id, value DESC, reached_at, account_id);
        """,
        // 2: how many accounts hold each value on a board, so a position is a sum over the values
        // above it instead of a count over every account above it.
        """
        CREATE TABLE score_counts (
            board_id TEXT NOT NULL,
            value BIGINT NOT NULL,
            n BIGINT NOT NULL,
            PRIMARY KEY (board_id, value)
        );
        INSERT INTO score_counts (board_id, value, n) SELECT board_id, value, COUNT(*) FROM scores GROUP BY board_id, value;
        """,
        // 3: bans (a banned account's custom data and scores wait aside, out of search and off the
        // boards, until it is unbanned) and the request counters that servers share.
        """
        ALTER TABLE accounts ADD COLUMN banned_at BIGINT NULL;
        CREATE TABLE held_custom_data (
            account_id BIGINT NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            short_value TEXT NULL,
            num {real} NULL,
            rkey BIGINT NOT NULL,
            PRIMARY KEY (account_id, key)
        );
        CREATE TABLE held_scores (
            board_id TEXT NOT NULL,
            account_id BIGINT NOT NULL REFERENCES accounts (id) ON DELETE CASCADE,
            value BIGINT NOT NULL,
            reached_at BIGINT NOT NULL,
            PRIMARY KEY (board_id, account_id)
        );
        CREATE {unlogged} TABLE rate_limits (
            key TEXT NOT NULL PRIMARY KEY,
            window_start BIGINT NOT NULL,
            hits INTEGER NOT NULL
        );
        CREATE INDEX rate_limits_start ON rate_limits (window_start);
        """,
    };

    public static int LatestVersion => s_steps.Length;

    /// <summary>Brings the store up to the latest version; true when it was empty before.</summary>
    public static async Task<bool> ApplyAsync(Database database, CancellationToken ct)
    {
        if (database.Kind == DbKind.Sqlite)
        {
            // WAL keeps readers off the writer's back; the setting stays with the file.
            await using DbConnection connection = await database.OpenAsync(ct);
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL;");
        }
        return await database.WriteAsync(async (connection, transaction) =>
        {
            if (database.Kind == DbKind.Postgres)
            {
                // Several servers may start at once on one database.
                await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7341101)", transaction: transaction);
            }
            await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: transaction);
            int current = await connection.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version", transaction: transaction) ?? 0;
            if (current > s_steps.Length)
                throw new InvalidOperationException($"The database is at schema version {current}, newer than this server ({s_steps.Length}).");
            for (int version = current + 1; version <= s_steps.Length; version++)
            {
                await connection.ExecuteAsync(Dialect(database.Kind, s_steps[version - 1]), transaction: transaction);
                await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version)", new { version }, transaction);
            }
            return current == 0;
        }, ct);
    }

    private static string Dialect(DbKind kind, string sql) => kind == DbKind.Postgres
        ? sql.Replace("{id}", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY").Replace("{real}", "DOUBLE PRECISION").Replace("{unlogged}", "UNLOGGED")
        : sql.Replace("{id}", "INTEGER PRIMARY KEY").Replace("{real}", "REAL").Replace("{unlogged} ", "");
}
