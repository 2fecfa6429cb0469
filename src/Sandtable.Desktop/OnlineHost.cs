using System.Diagnostics;
using System.Globalization;
using Sandtable.Engine;
using Sandtable.Game.Platform.Online;
using Sandtable.Server;

namespace Sandtable.Desktop;

/// <summary>
/// Where the online service is for this run: the server named by <c>--server-url</c> (or
/// <c>SANDTABLE_SERVER_URL</c>); none with <c>--offline</c>; otherwise the embedded server,
/// started in this process on a loopback port, with its database in the data folder. The
/// embedded one starts on a worker beside the game's own start, which does not wait for it
/// (<see cref="Starting"/>).
/// </summary>
internal sealed class OnlineHost : IDisposable
{
    /// <summary>How long the embedded server may take to start (its first start creates and seeds the database).</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    /// <summary>How long the end of a run waits for a server still starting, to stop it.</summary>
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly Task<EmbeddedServer?>? m_embedded;

    private OnlineHost(Uri? server, string mode, Task<EmbeddedServer?>? embedded = null)
    {
        Server = server;
        Mode = mode;
        m_embedded = embedded;
        Starting = embedded?.ContinueWith(static t => t.Result is { } started ? new OnlineTarget(started.BaseAddress, started.LaunchSecret) : null,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The kind of service, for the settings' Online row.</summary>
    public OnlineEndpoint.Kind Kind => Mode switch
    {
        "remote" => OnlineEndpoint.Kind.Remote,
        "embedded" => OnlineEndpoint.Kind.Embedded,
        _ => OnlineEndpoint.Kind.Offline,
    };

    /// <summary>The service's address when it is known at once (a remote one); null offline and for the embedded one.</summary>
    public Uri? Server { get; }

    /// <summary>"remote", "embedded" or "offline", for the log.</summary>
    public string Mode { get; }

    /// <summary>The embedded server's start: its address and launch secret, or null when it did not start; null for any other service.</summary>
    public Task<OnlineTarget?>? Starting { get; }

    /// <summary>Chooses the service; the embedded server's start is begun on a worker and not waited for.</summary>
    public static OnlineHost Begin(HostOptions options, string dataFolder)
    {
        if (options.Offline)
        {
            Log.Info("Online: offline, no service is used");
            return new OnlineHost(null, "offline");
        }
        if (options.ServerUrl != null)
        {
            Log.Info($"Online: the server at {options.ServerUrl}");
            return new OnlineHost(options.ServerUrl, "remote");
        }
        // A server the player chose in the settings, for an account shared between installs.
        if (OnlineEndpoint.Saved(dataFolder) is { } chosen)
        {
            Log.Info($"Online: the server chosen in the settings, {chosen}");
            return new OnlineHost(chosen, "remote");
        }
        return new OnlineHost(null, "embedded", Task.Run(() => StartEmbedded(dataFolder)));
    }

    private static async Task<EmbeddedServer?> StartEmbedded(string dataFolder)
    {
        try
        {
            var started = Stopwatch.StartNew();
            var server = await EmbeddedServer.StartAsync(dataFolder).WaitAsync(StartTimeout).ConfigureAwait(false);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Online: the embedded server at {0} ({1:0} ms)",
                server.BaseAddress, started.Elapsed.TotalMilliseconds));
            return server;
        }
        catch (Exception e)
        {
            // The game is whole without it: every online window then fails the way an unreachable service does.
            Log.Error("Online: the embedded server did not start, playing offline: " + e.Message);
            return null;
        }
    }

    public void Dispose()
    {
        if (m_embedded == null)
            return;
        if (!m_embedded.Wait(StopWait))
        {
            // Still starting as the game ends: it is stopped whenever it comes up.
            m_embedded.ContinueWith(static t => t.Result?.DisposeAsync(), TaskScheduler.Default);
            return;
        }
        if (m_embedded.Result is not { } server)
            return;
        try
        {
            server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException or IOException)
        {
            Log.Warning("Online: the embedded server did not stop cleanly: " + e.Message);
        }
    }
}
