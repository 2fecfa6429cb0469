/*
 * Looks up, claims and re-hashes rows of idp_identities, keyed by platform and name key. Reads
 * open their own connection; both writes run inside Database.WriteAsync, which may repeat the work
 * after a PostgreSQL deadlock, so those lambdas should do only SQL on the transaction they are
 * given. A null from the lookup reserves nothing: another caller may insert in between, and the
 * bool from the create decides who got the name.
 */
using System.Data.Common;
using Dapper;

namespace Sandtable.Server.Storage;

/// <summary>The identity stand-in's users: one per platform and name key, with the hash of the secret set on first use.</summary>
internal sealed class IdentityStore
{
    private readonly Database m_db;
    private readonly TimeProvider m_clock;

    public IdentityStore(Database db, TimeProvider clock)
    {
        m_db = db;
        m_clock = clock;
    }

    /// <summary>
    /// Null when no row matches; the insert's conflict target requires the pair to be unique, so
    /// two rows cannot match.
    /// </summary>
    public async Task<IdentityRow?> FindAsync(string platform, string nameKey, CancellationToken ct)
    {
        await using DbConnection c = await m_db.OpenAsync(ct);
        // Dapper fills IdentityRow by column name, so its properties and this list must be renamed
        // together.
        return await c.QuerySingleOrDefaultAsync<IdentityRow>(
            "SELECT platform, name_key, display_name, secret_hash FROM idp_identities WHERE platform = @platform AND name_key = @nameKey",
            new { platform, nameKey });
    }

    /// <summary>Claims a name; false when somebody claimed it (or a look-alike) first.</summary>
    public Task<bool> TryCreateAsync(string platform, string nameKey, string displayName, string secretHash, CancellationToken ct) => m_db.WriteAsync(async (c, t) =>
        await c.ExecuteAsync(
            """
            INSERT INTO idp_identities (platform, name_key, display_name, secret_hash, created_at)
            VALUES (@platform, @nameKey, @displayName, @secretHash, @now)
            ON CONFLICT (platform, name_key) DO NOTHING
            """,
            new { platform, nameKey, displayName, secretHash, now = m_clock.GetUtcNow().ToUnixTimeMilliseconds() }, t) == 1, ct);

    /// <summary>
    /// Overwrites whatever hash is there, and the last write wins. An unknown pair updates zero
    /// rows without an error, and the plain Task hides that count from the caller.
    /// </summary>
    public Task UpdateSecretHashAsync(string platform, string nameKey, string secretHash, CancellationToken ct) => m_db.WriteAsync((c, t) =>
        c.ExecuteAsync("UPDATE idp_identities SET secret_hash = @secretHash WHERE platform = @platform AND name_key = @nameKey",
            new { platform, nameKey, secretHash }, t), ct);
}
