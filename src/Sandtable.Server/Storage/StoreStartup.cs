/*
 * Runs as a hosted service in a fixed order: migrations, then optional seeding, then completion of
 * the Ready task. Ready settles once, with success after the last step or with the exception that
 * stopped the start.
 */
using Sandtable.Server.Seeding;

namespace Sandtable.Server.Storage;

/// <summary>
/// Brings the schema up to date at start and seeds opponents into a newly made store. Requests wait
/// for it (see <see cref="Ready"/>), so nobody reads a half-made store.
/// </summary>
internal sealed class StoreStartup : IHostedService
{
    private readonly Database m_db;
    private readonly ServerSettings m_settings;
    private readonly TimeProvider m_clock;
    private readonly ILogger<StoreStartup> m_log;
    /// <summary>
    /// Waiters' continuations are queued instead of running inside StartAsync's own call to
    /// TrySetResult or TrySetException.
    /// </summary>
    private readonly TaskCompletionSource m_ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public StoreStartup(Database db, ServerSettings settings, TimeProvider clock, ILogger<StoreStartup> log)
    {
        m_db = db;
        m_settings = settings;
        m_clock = clock;
        m_log = log;
    }

    public Task Ready => m_ready.Task;

    public async Task StartAsync(CancellationToken ct)
    {
        try
        {
            bool created = await Migrations.ApplyAsync(m_db, ct);
            m_log.LogInformation("Store {Store} at schema version {Version}", m_db.Description, Migrations.LatestVersion);
            if (m_db.Kind == DbKind.Postgres && m_settings.IdentityKey == null)
                m_log.LogWarning("Sandtable:IdentityKey is not set, so this server signs login codes with its own key in {Folder}: servers behind one balancer need the same key, or they refuse each other's codes. Set Sandtable:IdentityKey on every server.", m_settings.DataFolder);
            // An existing store is never seeded, and a SeedCount of zero or less leaves a new one
            // empty of seeded opponents.
            if (created && m_settings.SeedCount > 0)
            {
                int added = await Seeder.SeedAsync(m_db, m_settings.SeedCount, m_clock, ct);
                m_log.LogInformation("Seeded {Count} opponent accounts into the new store", added);
            }
            m_ready.TrySetResult();
        }
        catch (Exception e)
        {
            // Without this, waiters on Ready would hang after a failed start; the rethrow reports
            // the same failure to the host. Cancellation lands here too, so Ready then ends
            // faulted, not cancelled.
            m_ready.TrySetException(e);
            throw;
        }
    }

    public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
}
