using System.Data.Common;
using Dapper;
using Sandtable.Server.Storage;

namespace Sandtable.Server;

/// <summary>
/// Now and then removes expired sessions, spent login codes past their expiry and ended rate-limit
/// windows, and counts the live sessions for the metrics. Several servers may sweep one database:
/// each pass is a few idempotent deletes.
/// </summary>
internal sealed class Sweep(Database db, RateCounter counter, StoreStartup startup, ServerSettings settings, ServerMetrics metrics, TimeProvider clock, ILogger<Sweep> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await startup.Ready.WaitAsync(stoppingToken);
        }
        catch (Exception) when (!stoppingToken.IsCancellationRequested)
        {
            // The store never came up; the start reports why.
            return;
        }
        using var timer = new PeriodicTimer(settings.SweepInterval, clock);
        do
        {
            try
            {
                await RunOnceAsync(stoppingToken);
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
            {
                log.LogWarning("Sweep failed, trying again in {Seconds} s: {Error}", settings.SweepInterval.TotalSeconds, e.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }

    public async Task<SweepResult> RunOnceAsync(CancellationToken ct)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var (sessions, codes) = await db.WriteAsync(async (c, t) => (
            await c.ExecuteAsync(new CommandDefinition("DELETE FROM sessions WHERE expires_at <= @now", new { now }, t, cancellationToken: ct)),
            await c.ExecuteAsync(new CommandDefinition("DELETE FROM used_assertions WHERE expires_at < @now", new { now }, t, cancellationToken: ct))), ct);
        long live;
        await using (DbConnection c = await db.OpenAsync(ct))
            live = await c.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM sessions", cancellationToken: ct));
        int windows = await counter.SweepAsync(ct);
        metrics.ActiveSessions(live);
        if (sessions + codes + windows > 0)
            log.LogInformation("Sweep removed {Sessions} expired sessions, {Codes} spent login codes and {Windows} ended limit windows", sessions, codes, windows);
        return new SweepResult(sessions, codes, windows, live);
    }
}

internal readonly record struct SweepResult(int Sessions, int Codes, int Windows, long LiveSessions);
