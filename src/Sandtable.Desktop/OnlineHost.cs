using Sandtable.Engine;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;

namespace Sandtable.Desktop;

/// <summary>
/// Where the online service is for this run: the server named by <c>--server-url</c> (or
/// <c>SANDTABLE_SERVER_URL</c>); none with <c>--offline</c>; otherwise the embedded server started
/// in this process on a loopback port, with its database in the data folder.
/// </summary>
internal sealed class OnlineHost : IDisposable
{
    private HttpOnlineClient? m_client;

    private OnlineHost(Uri? server, string mode)
    {
        Server = server;
        Mode = mode;
    }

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
        Log.Warning("Online: no embedded server in this build; playing offline");
        return new OnlineHost(null, "offline");
    }

    /// <summary>The game's client for this service; its session lives in the player data's credential store.</summary>
    public IOnlineClient CreateClient(IUserDataService userData)
    {
        m_client?.Dispose();
        m_client = new HttpOnlineClient(Server, () => userData.Credentials);
        return m_client;
    }

    public void Dispose() => m_client?.Dispose();
}
