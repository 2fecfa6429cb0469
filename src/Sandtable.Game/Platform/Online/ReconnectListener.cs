namespace Sandtable.Game.Platform.Online;

/// <summary>
/// What an online window does while it is up and the service comes back: log in again when the
/// client can, then go on. The window says at the moment of the reconnect what going on means, or
/// null when it no longer wants anything.
/// </summary>
public sealed class ReconnectListener(IOnlineClient? client, Func<Action?> onReconnected)
{
    private bool m_listening;

    /// <summary>Asks the server first: on an answer goes on at once, else asks the client to reconnect.</summary>
    public static void PingThen(IOnlineClient client, CancellationToken token, Action then) =>
        client.Ping(success =>
        {
            if (token.IsCancellationRequested)
                return;
            if (success)
                then();
            else
                client.Reconnect();
        });

    public void Listen(bool listen)
    {
        if (client == null || listen == m_listening)
            return;
        m_listening = listen;
        if (listen)
            client.Reconnected += OnReconnected;
        else
            client.Reconnected -= OnReconnected;
    }

    private void OnReconnected()
    {
        if (client == null || onReconnected() is not { } goOn)
            return;
        if (client.CanAutoLogin)
        {
            client.AutoLogin((success, _) =>
            {
                if (success)
                    goOn();
            });
        }
        else
        {
            goOn();
        }
    }
}
