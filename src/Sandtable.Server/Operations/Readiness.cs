/*
 * Maps the two health endpoints and holds up the host's stop for the drain delay. WhyNotReadyAsync
 * tests the cheap conditions first, the stopping flag and then the startup task, and queries the
 * database only when both pass; null means ready, and a text becomes the reason in the 503 answer.
 * The stopping flag goes from false to true once and is never reset.
 */
using System.Data.Common;
using Dapper;
using Sandtable.Server.Storage;

namespace Sandtable.Server;

/// <summary>
/// /healthz says the process runs; /readyz says it should get traffic: the store is migrated and
/// answers, and shutdown has not begun. On a stop it turns 503 at once, waits the drain delay so a
/// balancer notices, and only then lets the host close the listener and finish the requests in flight.
/// </summary>
internal sealed class Readiness(Database db, StoreStartup startup, ServerSettings settings, ILogger<Readiness> log)
    : IHostedLifecycleService
{
    /// <summary>
    /// Bounds opening the connection and running the query together, not each of them.
    /// </summary>
    private static readonly TimeSpan s_probeTimeout = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Volatile because the stop sets it on one thread while requests read it on others.
    /// </summary>
    private volatile bool m_stopping;

    public bool Stopping => m_stopping;

    public static void Map(WebApplication app)
    {
        Readiness self = app.Services.GetRequiredService<Readiness>();
        // A stop signal fires ApplicationStopping before the host calls StoppingAsync, so the flag
        // is set here first. It lives on the instance, so the endpoint sees the change only if the
        // container hands it this same object.
        app.Lifetime.ApplicationStopping.Register(() => self.m_stopping = true);
        app.MapGet("/healthz", () => Results.Ok(new { ok = true }));
        app.MapGet("/readyz", async (HttpContext http, Readiness readiness) =>
        {
            string? why = await readiness.WhyNotReadyAsync(http.RequestAborted);
            return why == null
                ? Results.Ok(new { ready = true })
                : Results.Json(new { ready = false, reason = why }, statusCode: StatusCodes.Status503ServiceUnavailable);
        });
    }

    public async Task<string?> WhyNotReadyAsync(CancellationToken ct)
    {
        if (m_stopping)
            return "stopping";
        // False both while startup still runs and after it failed or was cancelled.
        if (!startup.Ready.IsCompletedSuccessfully)
            return "the store is not ready";
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(s_probeTimeout);
        try
        {
            using Database.Timing timing = db.Time("probe");
            await using DbConnection c = await db.OpenAsync(timeout.Token);
            await c.ExecuteScalarAsync<int>(new CommandDefinition("SELECT 1", cancellationToken: timeout.Token));
            return null;
        }
        catch (Exception e) when (e is DbException or OperationCanceledException or InvalidOperationException or IOException or TimeoutException)
        {
            // Both the caller's abort and the probe timeout end up here as cancellation. Only the
            // abort is rethrown, since nobody waits for that answer; a timeout means the store is
            // too slow.
            if (ct.IsCancellationRequested)
                throw;
            log.LogWarning("Readiness probe: the store does not answer ({Error})", e.GetType().Name);
            return "the store does not answer";
        }
    }

    public async Task StoppingAsync(CancellationToken ct)
    {
        m_stopping = true;
        if (settings.DrainDelay > TimeSpan.Zero)
        {
            log.LogInformation("Stopping: /readyz answers 503; waiting {Seconds} s before closing the listener", settings.DrainDelay.TotalSeconds);
            try
            {
                // The host awaits StoppingAsync before it stops any service, the web server
                // included, so requests are still accepted during this wait. If the host's
                // shutdown time runs out first, the cancellation is swallowed and the stop goes
                // on.
                await Task.Delay(settings.DrainDelay, ct);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    public Task StartingAsync(CancellationToken ct) => Task.CompletedTask;

    public Task StartAsync(CancellationToken ct) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken ct) => Task.CompletedTask;

    public Task StopAsync(CancellationToken ct) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken ct) => Task.CompletedTask;
}
