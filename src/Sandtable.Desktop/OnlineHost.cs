using System.Diagnostics;
using System.Globalization;
using Sandtable.Engine;
using Sandtable.Game.Platform.Online;
using Sandtable.Server;

namespace Sandtable.Desktop;

/// <summary>
/// Where the online service is for this run: the server named by <c>--server-url</c> (or
/// <c>SANDTABLE_SERVER_URL</c>); none with <c>--offline</c>; otherwise the embedded server started
/// in this process on a loopback port, with its database in the data folder.
/// </summary>
internal sealed class OnlineHost : IDisposable
{
    /// <summary>How long the embedded server may take to start (its first start creates and seeds the database).</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly EmbeddedServer? m_embedded;

    private OnlineHost(Uri? server, string mode, EmbeddedServer? embedded = null)
    {
        Server = server;
        Mode = mode;
        m_embedded = embedded;
    }

    /// <summary>The kind of service, for the settings' Online row.</summary>
    public OnlineEndpoint.Kind Kind => Mode switch
    {
        "remote" => OnlineEndpoint.Kind.Remote,
        "embedded" => OnlineEndpoint.Kind.Embedded,
        _ => OnlineEndpoint.Kind.Offline,
    };

    /// <summary>The service's address; null when the game runs offline.</summary>
    public Uri? Server { get; }

    /// <summary>"remote", "embedded" or "offline", for the log.</summary>
    public string Mode { get; }

    public static OnlineHost Start(HostOptions options, string dataFolder)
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
        try
        {
            var started = Stopwatch.StartNew();
            var server = EmbeddedServer.StartAsync(dataFolder).WaitAsync(StartTimeout).GetAwaiter().GetResult();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Online: the embedded server at {0} ({1:0} ms)",
                server.BaseAddress, started.Elapsed.TotalMilliseconds));
            return new OnlineHost(server.BaseAddress, "embedded", server);
        }
        catch (Exception e)
        {
            // The game is whole without it: every online window then fails the way an unreachable service does.
            Log.Error("Online: the embedded server did not start, playing offline: " + e.Message);
            return new OnlineHost(null, "offline");
        }
    }

    public void Dispose()
    {
        if (m_embedded == null)
            return;
        try
        {
            m_embedded.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException or IOException)
        {
            Log.Warning("Online: the embedded server did not stop cleanly: " + e.Message);
        }
    }
}
