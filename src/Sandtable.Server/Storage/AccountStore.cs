using System.Data.Common;
using Dapper;
using Sandtable.Server.Security;

namespace Sandtable.Server.Storage;

/// <summary>Accounts, their sessions and the identity-provider codes already spent.</summary>
internal sealed class AccountStore
{
    private const string AccountColumns = "a.id, a.profile_id, a.user_name, a.display_name, a.password_hash, a.rkey, a.banned_at";
    private readonly Database m_db;
    private readonly TimeProvider m_clock;

    public AccountStore(Database db, TimeProvider clock)
    {
        m_db = db;
        m_clock = clock;
    }

    /// <summary>
    /// Unix milliseconds in UTC, the unit in which expiries are stored and compared.
    /// </summary>
    private long NowMs => m_clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Names are unique without regard to case or look-alike letters, so "Lang", "lang" and "Lаng" are one player.</summary>
    public static string NameKey(string userName) => Names.Key(userName);

    /// <summary>The new account, or null when the user name is taken.</summary>
    public Task<AccountRow?> CreateAsync(string userName, string displayName, string? passwordHash, CancellationToken ct) =>
        m_db.WriteAsync((c, t) => InsertAsync(c, t, userName, displayName, passwordHash, null, null), ct);

    /// <summary>
    /// Works inside the caller's transaction, so the new account commits or rolls back together
    /// with whatever else that transaction did.
    /// </summary>
    private async Task<AccountRow?> InsertAsync(DbConnection c, DbTransaction t, string userName, string displayName, string? passwordHash, string? platform, string? platformUserId)
    {
        var row = new AccountRow
        {
            profile_id = Tokens.NewProfileId(),
            user_name = userName,
            display_name = displayName,
            password_hash = passwordHash,
            rkey = Tokens.NewRandomKey(),
        };
        // On a name conflict DO NOTHING inserts no row, so RETURNING yields none and the scalar is
        // null: creating "Lang" while "lang" exists gives null. Only user_name_key conflicts are
        // absorbed this way; breaking another constraint throws.
        long? id = await c.ExecuteScalarAsync<long?>(
            """
            INSERT INTO accounts (profile_id, user_name, user_name_key, display_name, password_hash, platform, platform_user_id, rkey, created_at)
            VALUES (@profile_id, @user_name, @key, @display_name, @password_hash, @platform, @platformUserId, @rkey, @now)
            ON CONFLICT (user_name_key) DO NOTHING
            RETURNING id
            """,
            new { row.profile_id, row.user_name, key = NameKey(userName), row.display_name, row.password_hash, platform, platformUserId, row.rkey, now = NowMs }, t);
        if (id == null)
            return null;
        row.id = id.Value;
        return row;
    }

    public async Task<AccountRow?> FindByNameAsync(string userName, CancellationToken ct)
    {
        await using DbConnection c = await m_db.OpenAsync(ct);
        const string sql = $"SELECT {AccountColumns} FROM accounts a WHERE a.user_name_key = @key";
        string key = NameKey(userName);
        AccountRow? row = await c.QuerySingleOrDefaultAsync<AccountRow>(sql, new { key });
        // A name made before look-alikes were folded keeps its plain lower-case key.
        string plain = userName.ToLowerInvariant();
        if (row == null && plain != key)
            row = await c.QuerySingleOrDefaultAsync<AccountRow>(sql, new { key = plain });
        return row;
    }

    /// <summary>Replaces a password hash with one made at the current cost; the password is unchanged.</summary>
    public Task UpdatePasswordHashAsync(long accountId, string passwordHash, CancellationToken ct) => m_db.WriteAsync((c, t) =>
        c.ExecuteAsync("UPDATE accounts SET password_hash = @passwordHash WHERE id = @accountId", new { accountId, passwordHash }, t), ct);

    /// <summary>
    /// Spends the code's nonce and finds or makes the account of that platform identity, in one
    /// transaction: a replayed code finds its nonce spent and gets null.
    /// </summary>
    public Task<AccountRow?> SignInPlatformAsync(Assertion assertion, CancellationToken ct) => m_db.WriteAsync(async (c, t) =>
    {
        long now = NowMs;
        // Keeps the nonce table small. The comparison is strict, so a nonce expiring at exactly
        // this millisecond is still remembered.
        await c.ExecuteAsync("DELETE FROM used_assertions WHERE expires_at < @now", new { now }, t);
        // The affected-row count decides: 1 means this call spent the nonce, 0 means it was
        // already there. Checking and inserting in one statement leaves no gap between two
        // concurrent sign-ins.
        int spent = await c.ExecuteAsync(
            "INSERT INTO used_assertions (nonce, expires_at) VALUES (@nonce, @expires) ON CONFLICT (nonce) DO NOTHING",
            new { nonce = assertion.Nonce, expires = assertion.ExpiresAtMs }, t);
        if (spent == 0)
            return null;
        AccountRow? row = await c.QuerySingleOrDefaultAsync<AccountRow>(
            $"SELECT {AccountColumns} FROM accounts a WHERE a.platform = @platform AND a.platform_user_id = @userId",
            new { platform = assertion.Platform, userId = assertion.UserId }, t);
        if (row != null)
        {
            // The platform's display name wins on each sign-in; the loaded row is changed too, so
            // the caller sees what was stored.
            if (row.display_name != assertion.DisplayName)
            {
                await c.ExecuteAsync("UPDATE accounts SET display_name = @name WHERE id = @id", new { name = assertion.DisplayName, row.id }, t);
                row.display_name = assertion.DisplayName;
            }
            return row;
        }
        // '#' cannot appear in a chosen user name, so a platform account never collides with one.
        string userName = assertion.Platform.ToLowerInvariant() + "#" + assertion.UserId;
        // Platform "Abc" with user 42 becomes "abc#42". There is no password hash, and a null
        // result here still commits the spent nonce.
        return await InsertAsync(c, t, userName, assertion.DisplayName, null, assertion.Platform, assertion.UserId);
    }, ct);

    /// <summary>
    /// Stores the token's hash only; the token itself goes back to the caller once. An account
    /// keeps at most <paramref name="maxSessions"/> sessions: the new one pushes out the oldest.
    /// </summary>
    public Task<DateTimeOffset> CreateSessionAsync(long accountId, string tokenHash, TimeSpan lifetime, int maxSessions, CancellationToken ct) => m_db.WriteAsync(async (c, t) =>
    {
        DateTimeOffset now = m_clock.GetUtcNow();
        DateTimeOffset expires = now + lifetime;
        await c.ExecuteAsync("DELETE FROM sessions WHERE account_id = @accountId AND expires_at <= @now", new { accountId, now = now.ToUnixTimeMilliseconds() }, t);
        await c.ExecuteAsync("INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@tokenHash, @accountId, @expires)",
            new { tokenHash, accountId, expires = expires.ToUnixTimeMilliseconds() }, t);
        long count = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM sessions WHERE account_id = @accountId", new { accountId }, t);
        if (count > maxSessions)
        {
            // Oldest first by expiry (every session gets the same lifetime); never the one just made.
            await c.ExecuteAsync(
                """
                DELETE FROM sessions WHERE token_hash IN (
                    SELECT token_hash FROM sessions WHERE account_id = @accountId AND token_hash <> @tokenHash
                    ORDER BY expires_at, token_hash LIMIT @excess)
                """,
                new { accountId, tokenHash, excess = count - maxSessions }, t);
        }
        return expires;
    }, ct);

    /// <summary>
    /// Replaces a live session with a new one of the full lifetime, in one transaction: null when
    /// the old one is gone (expired, or renewed already by a request that won the race).
    /// </summary>
    public Task<DateTimeOffset?> RenewSessionAsync(long accountId, string oldTokenHash, string newTokenHash, TimeSpan lifetime, CancellationToken ct) =>
        m_db.WriteAsync<DateTimeOffset?>(async (c, t) =>
        {
            DateTimeOffset now = m_clock.GetUtcNow();
            int removed = await c.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @oldTokenHash AND account_id = @accountId AND expires_at > @now",
                new { oldTokenHash, accountId, now = now.ToUnixTimeMilliseconds() }, t);
            if (removed == 0)
                return null;
            DateTimeOffset expires = now + lifetime;
            await c.ExecuteAsync("INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@newTokenHash, @accountId, @expires)",
                new { newTokenHash, accountId, expires = expires.ToUnixTimeMilliseconds() }, t);
            return expires;
        }, ct);

    /// <summary>The account of a live session, or null for an unknown or expired token.</summary>
    public async Task<AccountRow?> FindBySessionAsync(string tokenHash, CancellationToken ct)
    {
        using Database.Timing timing = m_db.Time("session");
        await using DbConnection c = await m_db.OpenAsync(ct);
        return await c.QuerySingleOrDefaultAsync<AccountRow>(
            $"SELECT {AccountColumns} FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @tokenHash AND s.expires_at > @now AND a.banned_at IS NULL",
            new { tokenHash, now = NowMs });
    }

    /// <summary>
    /// The id is compared as given, without the case folding used for names.
    /// </summary>
    public async Task<AccountRow?> FindByProfileIdAsync(string profileId, CancellationToken ct)
    {
        await using DbConnection c = await m_db.OpenAsync(ct);
        return await c.QuerySingleOrDefaultAsync<AccountRow>(
            $"SELECT {AccountColumns} FROM accounts a WHERE a.profile_id = @profileId", new { profileId });
    }

    /// <summary>Ends one session (a logout); false when it was not there.</summary>
    public Task<bool> EndSessionAsync(string tokenHash, CancellationToken ct) =>
        m_db.WriteAsync(async (c, t) => await c.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @tokenHash", new { tokenHash }, t) > 0, ct);

    /// <summary>Ends every session of the account (a logout everywhere); the number ended.</summary>
    public Task<int> EndSessionsAsync(long accountId, CancellationToken ct) =>
        m_db.WriteAsync((c, t) => c.ExecuteAsync("DELETE FROM sessions WHERE account_id = @accountId", new { accountId }, t), ct);

    /// <summary>
    /// Removes the account with its custom data, scores and sessions in one transaction; its scores
    /// leave the boards' value counts too, so everyone else's position stays exact.
    /// </summary>
    public Task DeleteAsync(long accountId, CancellationToken ct) => m_db.WriteAsync(async (c, t) =>
    {
        await CustomDataStore.LockAsync(m_db, c, t, accountId);
        await LeaderboardStore.WithdrawAsync(m_db, c, t, accountId, holdAside: false);
        return await c.ExecuteAsync("DELETE FROM accounts WHERE id = @accountId", new { accountId }, t);
    }, ct);

    /// <summary>
    /// Bans or unbans by profile id. A ban ends the sessions and sets the account's custom data and
    /// scores aside, out of search and off the boards; an unban puts them back as they were.
    /// </summary>
    public Task<BanOutcome> SetBannedAsync(string profileId, bool banned, CancellationToken ct) => m_db.WriteAsync(async (c, t) =>
    {
        AccountRow? row = await c.QuerySingleOrDefaultAsync<AccountRow>($"SELECT {AccountColumns} FROM accounts a WHERE a.profile_id = @profileId", new { profileId }, t);
        if (row == null)
            return BanOutcome.NoSuchAccount;
        await CustomDataStore.LockAsync(m_db, c, t, row.id);
        if (banned == (row.banned_at != null))
            return BanOutcome.Unchanged;
        var args = new { row.id, now = NowMs };
        if (banned)
        {
            await c.ExecuteAsync("UPDATE accounts SET banned_at = @now WHERE id = @id", args, t);
            await c.ExecuteAsync("DELETE FROM sessions WHERE account_id = @id", args, t);
            await c.ExecuteAsync(MoveData("custom_data", "held_custom_data"), args, t);
            await LeaderboardStore.WithdrawAsync(m_db, c, t, row.id, holdAside: true);
        }
        else
        {
            await c.ExecuteAsync("UPDATE accounts SET banned_at = NULL WHERE id = @id", args, t);
            await c.ExecuteAsync(MoveData("held_custom_data", "custom_data"), args, t);
            await LeaderboardStore.RestoreAsync(m_db, c, t, row.id);
        }
        return BanOutcome.Changed;
    }, ct);

    private static string MoveData(string from, string to) =>
        $"INSERT INTO {to} (account_id, key, value, short_value, num, rkey) SELECT account_id, key, value, short_value, num, rkey FROM {from} WHERE account_id = @id; DELETE FROM {from} WHERE account_id = @id";

    /// <summary>Everything the store holds about one account, for the player's own copy (no hashes, no tokens).</summary>
    public async Task<AccountExport> ExportAsync(long accountId, string currentTokenHash, CancellationToken ct)
    {
        await using DbConnection c = await m_db.OpenAsync(ct);
        var account = await c.QuerySingleAsync<ExportRow>(
            "SELECT profile_id, user_name, display_name, password_hash IS NOT NULL AS has_password, platform, platform_user_id, created_at FROM accounts WHERE id = @accountId", new { accountId });
        var sessions = (await c.QueryAsync<(string token_hash, long expires_at)>(
            "SELECT token_hash, expires_at FROM sessions WHERE account_id = @accountId AND expires_at > @now ORDER BY expires_at", new { accountId, now = NowMs }))
            .Select(s => new ExportedSession(DateTimeOffset.FromUnixTimeMilliseconds(s.expires_at), s.token_hash == currentTokenHash)).ToList();
        var scores = (await c.QueryAsync<(string board_id, long value, long reached_at)>(
            "SELECT board_id, value, reached_at FROM scores WHERE account_id = @accountId ORDER BY board_id", new { accountId })).ToList();
        return new AccountExport(account, sessions, scores.Select(s => (s.board_id, s.value, DateTimeOffset.FromUnixTimeMilliseconds(s.reached_at))).ToList());
    }
}

internal enum BanOutcome
{
    NoSuchAccount,
    Unchanged,
    Changed,
}

internal sealed class ExportRow
{
    public string profile_id { get; set; } = "";
    public string user_name { get; set; } = "";
    public string display_name { get; set; } = "";
    public bool has_password { get; set; }
    public string? platform { get; set; }
    public string? platform_user_id { get; set; }
    public long created_at { get; set; }
}

internal sealed record ExportedSession(DateTimeOffset ExpiresAt, bool Current);

internal sealed record AccountExport(ExportRow Account, IReadOnlyList<ExportedSession> Sessions, IReadOnlyList<(string BoardId, long Value, DateTimeOffset ReachedAt)> Scores);
