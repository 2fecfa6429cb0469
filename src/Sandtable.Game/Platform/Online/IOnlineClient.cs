using Sandtable.Contracts;

namespace Sandtable.Game.Platform.Online;

/// <summary>
/// The game's side of the online service. Every answer arrives on the main thread (posted to the
/// main-thread queue); a timeout or a failure is an ordinary answer, never an exception or a wait.
/// </summary>
public interface IOnlineClient
{
    /// <summary>The logged-in account, or null.</summary>
    OnlineUser? LocalUser { get; }

    bool IsAuthenticated { get; }

    /// <summary>Raised on the main thread when a reconnect succeeds.</summary>
    event Action? Reconnected;

    void Connect(Action<bool>? connected = null);

    void Ping(Action<bool> callback);

    void Reconnect();

    /// <summary>Whether a stored login can be used again without asking the player.</summary>
    bool CanAutoLogin { get; }

    void AutoLogin(Action<bool, string?> callback);

    void Authenticate(string userName, string password, Action<bool, string?> callback);

    /// <summary>Logs in with an outside identity ("WX" or "QQ") proven by the identity provider's code.</summary>
    void AuthenticatePlatform(string platform, string code, Action<bool, string?> callback);

    /// <summary>Given keys overwrite, other keys stay.</summary>
    void UploadCustomData(IReadOnlyDictionary<string, string> data, Action<bool, string?> callback);

    void SearchRandomUsers(IReadOnlyList<SearchCriterion> criteria, int count, Action<IReadOnlyList<OnlineUserInfo>> callback);

    /// <summary>Positions from..to (1-based) of the all-time board; null when the board cannot be read.</summary>
    void LoadLeaderboard(string boardId, int from, int to, Action<IReadOnlyList<LeaderboardScore>?> callback);

    /// <summary>One account's own score on the board, or null.</summary>
    void LoadUserScore(string boardId, string profileId, Action<LeaderboardScore?> callback);

    void ReportScore(string boardId, long value, Action<bool> callback);

    /// <summary>The latest game version and its download link, or null when nobody answers.</summary>
    void GetLatestVersion(Action<AppVersionInfo?> callback);

    /// <summary>
    /// Renews the session when it is close to its end, so a player who plays now and then stays
    /// signed in; a client without sessions, or not signed in, does nothing.
    /// </summary>
    void KeepSessionAlive()
    {
    }

    /// <summary>
    /// The outside-account app of a phone, on the desktop: the identity provider signs a display
    /// name in on a platform ("WX" or "QQ") with the name's secret (set on the name's first use)
    /// and answers the login JSON: "Code" 200 with "UserID", "UserName", "PictureURL" and the
    /// signed "Assertion" that <see cref="AuthenticatePlatform"/> takes; on a failure "Code" is
    /// another number and "Error" says why. A client without an identity provider answers a failure.
    /// </summary>
    void SignIn(string platform, string displayName, string secret, Action<string> completed) =>
        Sandtable.Engine.Mvvm.MainThread.Post(() => completed("{\"Code\":501,\"Error\":\"no identity provider\"}"));
}
