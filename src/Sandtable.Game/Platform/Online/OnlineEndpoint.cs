using Sandtable.Engine;
using Sandtable.Engine.Storage;

namespace Sandtable.Game.Platform.Online;

/// <summary>
/// Which online service this run talks to, and the address a player chose in the settings for the
/// next start (kept in the data folder, apart from the player's record: it belongs to the install).
/// </summary>
public sealed class OnlineEndpoint
{
    public const string StoreName = "Online";
    private const string ServerKey = "serverUrl";

    public enum Kind
    {
        /// <summary>No service at all (<c>--offline</c>, or the embedded one did not start).</summary>
        Offline,

        /// <summary>The server started inside this game, serving this install only.</summary>
        Embedded,

        /// <summary>A server of its own, which several installs can share.</summary>
        Remote,
    }

    public OnlineEndpoint(Kind kind, Uri? server, string? dataFolder)
    {
        m_kind = kind;
        m_server = server;
        m_dataFolder = dataFolder;
    }

    /// <summary>The server inside the game while it starts: embedded, or offline once it has failed to start.</summary>
    public OnlineEndpoint(Task<OnlineTarget?> starting, string? dataFolder)
        : this(Kind.Embedded, null, dataFolder)
    {
        m_starting = starting;
    }

    private readonly Kind m_kind;
    private readonly Uri? m_server;
    private readonly Task<OnlineTarget?>? m_starting;
    private readonly string? m_dataFolder;

    public Kind kind => m_starting is { IsCompleted: true } started && (!started.IsCompletedSuccessfully || started.Result == null) ? Kind.Offline : m_kind;

    public Uri? server => m_starting is { IsCompletedSuccessfully: true } started ? started.Result?.Server : m_server;

    /// <summary>An address as the game's online client takes it: absolute http or https, a host, no credentials, ending in a slash; else null.</summary>
    public static Uri? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
            return null;
        if ((uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0 || !string.IsNullOrEmpty(uri.UserInfo)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            return null;
        // The client's routes are relative to the address, so it must end in a slash.
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.GetLeftPart(UriPartial.Path) + "/");
    }

    /// <summary>The address chosen for the next start, or null for this install's own server; a damaged entry counts as none.</summary>
    public static Uri? Saved(string folder)
    {
        try
        {
            var store = KeyValueStore.Open(folder, StoreName);
            return store.TryGetString(ServerKey, out string text) ? Parse(text) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The chosen server could not be read ({e.Message}); using this install's own.");
            return null;
        }
    }

    /// <summary>The address the next start uses, or null for this install's own server; false when it could not be kept.</summary>
    public bool Choose(Uri? server)
    {
        if (m_dataFolder == null)
            return false;
        try
        {
            var store = KeyValueStore.Open(m_dataFolder, StoreName);
            store.SetString(ServerKey, server?.AbsoluteUri ?? "");
            store.Commit();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The chosen server was not saved: {e.Message}");
            return false;
        }
    }

    /// <summary>What the next start will use: the chosen address, or this install's own server.</summary>
    public Uri? NextStart => m_dataFolder == null ? null : Saved(m_dataFolder);
}
