/*
 * Stands in for the online client in tests: settable properties decide the answers, and lists and
 * counters record the questions. Each callback is posted to the main-thread queue and never runs
 * inside the call, so a test must pump or run a frame before it sees a result. Most answers read
 * the properties when the queue runs, so a change made between call and pump still counts. All
 * three ways of logging in share one private method.
 */
using Sandtable.Contracts;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Platform.Online;

namespace Sandtable.Game.Tests.Player;

/// <summary>
/// An online client that answers from what the test put in, through the main-thread queue as the
/// real one does, and records what it was asked: for the cloud-copy rules, which need no server.
/// </summary>
internal sealed class FakeOnlineClient : IOnlineClient
{
    /// <summary>How often the game asked the session to be kept alive.</summary>
    public int KeepAliveAsks { get; private set; }

    public void KeepSessionAlive() => KeepAliveAsks++;

    public OnlineUser? LocalUser { get; set; }

    public bool IsAuthenticated => LocalUser != null;

    public bool Reachable { get; set; } = true;

    /// <summary>The account a successful login makes the local user.</summary>
    public OnlineUser? Account { get; set; }

    /// <summary>
    /// Used only when the service is reachable but no account is set; an unreachable service has
    /// its own text.
    /// </summary>
    public string? LoginError { get; set; } = "401 Unauthorized: wrong user name or password";

    /// <summary>
    /// Null means the player has no score on the board.
    /// </summary>
    public long? Score { get; set; }

    public List<IReadOnlyDictionary<string, string>> Uploads { get; } = new();

    public List<string> Logins { get; } = new();

    public bool UploadFails { get; set; }

    public event Action? Reconnected;

    public bool CanAutoLogin { get; set; }

    public void Connect(Action<bool>? connected = null) => MainThread.Post(() => connected?.Invoke(Reachable));

    public void Ping(Action<bool> callback) => MainThread.Post(() => callback(Reachable));

    /// <summary>
    /// The event is raised only if the service is reachable when the queue runs; otherwise nothing
    /// happens and nobody is told.
    /// </summary>
    public void Reconnect() => MainThread.Post(() =>
    {
        if (Reachable)
            Reconnected?.Invoke();
    });

    /// <summary>
    /// Each kind of login is recorded under its own text: "session", "password:" with the user
    /// name, or the platform and its code. The password itself is not recorded.
    /// </summary>
    public void AutoLogin(Action<bool, string?> callback) => Login("session", callback);

    public void Authenticate(string userName, string password, Action<bool, string?> callback) => Login("password:" + userName, callback);

    public void AuthenticatePlatform(string platform, string code, Action<bool, string?> callback) => Login($"{platform}:{code}", callback);

    public void UploadCustomData(IReadOnlyDictionary<string, string> data, Action<bool, string?> callback)
    {
        // Stores a copy, so later changes to the caller's dictionary do not alter the record. The
        // upload is recorded at once, even if it is going to fail.
        Uploads.Add(new Dictionary<string, string>(data));
        // Depends on UploadFails alone; Reachable plays no part in it.
        MainThread.Post(() => callback(!UploadFails, UploadFails ? "503 Service Unavailable" : null));
    }

    public void SearchRandomUsers(IReadOnlyList<SearchCriterion> criteria, int count, Action<IReadOnlyList<OnlineUserInfo>> callback) =>
        MainThread.Post(() => callback([]));

    public void LoadLeaderboard(string boardId, int from, int to, Action<IReadOnlyList<LeaderboardScore>?> callback) =>
        MainThread.Post(() => callback(null));

    /// <summary>
    /// The score comes back for whichever board and profile are asked for, with rank 1 and an empty
    /// name.
    /// </summary>
    public void LoadUserScore(string boardId, string profileId, Action<LeaderboardScore?> callback) =>
        MainThread.Post(() => callback(Score is { } s ? new LeaderboardScore(profileId, "", s, 1, new Dictionary<string, string>()) : null));

    public void ReportScore(string boardId, long value, Action<bool> callback) => MainThread.Post(() => callback(false));

    /// <summary>What the version question is answered; none by default.</summary>
    public AppVersionInfo? LatestVersion { get; set; }

    public int VersionAsks { get; private set; }

    public void GetLatestVersion(Action<AppVersionInfo?> callback)
    {
        VersionAsks++;
        // Taken at the time of the call, unlike the other answers: changing LatestVersion before
        // the queue runs has no effect on this question.
        var answer = LatestVersion;
        MainThread.Post(() => callback(answer));
    }

    private void Login(string how, Action<bool, string?> callback)
    {
        // Recorded before the outcome is known, so failed attempts are listed too.
        Logins.Add(how);
        MainThread.Post(() =>
        {
            if (Reachable && Account != null)
            {
                // Set before the callback, so that the callback already sees an authenticated
                // client. A failed login leaves the current user as it was.
                LocalUser = Account;
                callback(true, null);
            }
            else
            {
                callback(false, Reachable ? LoginError : "the service cannot be reached");
            }
        });
    }

    /// <summary>
    /// Builds a user whose id is the name with "p-" in front, so "me" becomes "p-me"; without data
    /// it gets an empty dictionary.
    /// </summary>
    public static OnlineUser User(string userName, IReadOnlyDictionary<string, string>? data = null) =>
        new("p-" + userName, userName, userName, data ?? new Dictionary<string, string>(), true);
}
