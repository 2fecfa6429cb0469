/*
 * Answers the version question with the value given at construction, null included, and counts the
 * questions in Asked. The answer is posted to the main-thread queue, so a test sees it once that
 * queue has run, not inside the call. The other request methods throw, so a caller that strays
 * beyond the version question gets an exception instead of a plausible reply.
 */
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Platform.Online;

namespace Sandtable.Game.Tests.Platform;

/// <summary>An online service that only answers the version question, on the main thread as the real client does.</summary>
internal sealed class VersionAnswer(AppVersionInfo? answer) : IOnlineClient
{
    public int Asked { get; private set; }

    public OnlineUser? LocalUser => null;

    public bool IsAuthenticated => false;

    public bool CanAutoLogin => false;

    /// <summary>
    /// The empty accessors let a caller subscribe and unsubscribe with nothing stored, as this
    /// client has no moment at which it would raise the event.
    /// </summary>
    public event Action? Reconnected { add { } remove { } }

    public void GetLatestVersion(Action<AppVersionInfo?> callback)
    {
        // Counted at the call, so a question shows here before its answer is delivered.
        Asked++;
        MainThread.Post(() => callback(answer));
    }

    public void Connect(Action<bool>? connected = null) => throw new NotSupportedException();

    public void Ping(Action<bool> callback) => throw new NotSupportedException();

    public void Reconnect() => throw new NotSupportedException();

    public void AutoLogin(Action<bool, string?> callback) => throw new NotSupportedException();

    public void Authenticate(string userName, string password, Action<bool, string?> callback) => throw new NotSupportedException();

    public void AuthenticatePlatform(string platform, string code, Action<bool, string?> callback) => throw new NotSupportedException();

    public void UploadCustomData(IReadOnlyDictionary<string, string> data, Action<bool, string?> callback) => throw new NotSupportedException();

    public void SearchRandomUsers(IReadOnlyList<SearchCriterion> criteria, int count, Action<IReadOnlyList<OnlineUserInfo>> callback) =>
        throw new NotSupportedException();

    public void LoadLeaderboard(string boardId, int from, int to, Action<IReadOnlyList<LeaderboardScore>?> callback) =>
        throw new NotSupportedException();

    public void LoadUserScore(string boardId, string profileId, Action<LeaderboardScore?> callback) => throw new NotSupportedException();

    public void ReportScore(string boardId, long value, Action<bool> callback) => throw new NotSupportedException();
}
