/*
 * Answers every IOnlineClient request from in-memory data and hands each answer to
 * RoutineScheduler.Main through Later, so a test must run the game clock before a callback fires.
 * Searches filter Accounts with Matches, while both score loads read Board through Ranked. Search
 * results and score pages are fixed when the request is made; the success flags of Connect, Ping,
 * AutoLogin and ReportScore are read from ServerUp when the answer is delivered. Searches,
 * Reports, Pings and ReconnectCalls record what the game asked for.
 */
using Sandtable.Contracts;
using System.Collections;
using System.Globalization;
using Sandtable.Engine.Routines;
using Sandtable.Game.Platform.Online;

namespace Sandtable.Game.Tests.Ui.Results;

/// <summary>
/// The network boundary for window tests: accounts and a board held in memory, every answer
/// delivered after <see cref="Delay"/> seconds of the game clock (as a real answer comes in a
/// later frame), and a switch that takes the server away.
/// </summary>
internal sealed class ClockedOnlineClient : IOnlineClient
{
    /// <summary>
    /// Null stands for a player who is not logged in: IsAuthenticated is then false and ReportScore
    /// stores nothing.
    /// </summary>
    public OnlineUser? LocalUser { get; set; } = new("p-me", "me", "Me", new Dictionary<string, string> { ["name"] = "Captain Me" }, true);

    public bool IsAuthenticated => LocalUser?.Authenticated == true;

    public event Action? Reconnected;

    /// <summary>Seconds every answer takes.</summary>
    public float Delay { get; set; } = 0.1f;

    /// <summary>Seconds a search answer takes, when it differs.</summary>
    public float? SearchDelay { get; set; }

    /// <summary>False: the server does not answer; pings fail and searches find nobody.</summary>
    public bool ServerUp { get; set; } = true;

    public bool CanAutoLogin { get; set; }

    /// <summary>
    /// Searches return accounts in the order they were added, so the earliest matches win when the
    /// count cuts the list.
    /// </summary>
    public List<OnlineUserInfo> Accounts { get; } = new();

    /// <summary>Board id "1": profile id to score.</summary>
    public Dictionary<string, long> Board { get; } = new();

    public List<IReadOnlyList<SearchCriterion>> Searches { get; } = new();

    public List<long> Reports { get; } = new();

    public int ReconnectCalls { get; private set; }

    public int Pings { get; private set; }

    /// <summary>
    /// Handlers run inside this call, so set ServerUp and add accounts before raising it.
    /// </summary>
    public void RaiseReconnected() => Reconnected?.Invoke();

    public void Connect(Action<bool>? connected = null) => Later(() => connected?.Invoke(ServerUp));

    public void Ping(Action<bool> callback)
    {
        Pings++;
        Later(() => callback(ServerUp));
    }

    public void Reconnect() => ReconnectCalls++;

    public void AutoLogin(Action<bool, string?> callback) => Later(() => callback(ServerUp, ServerUp ? null : "no server"));

    /// <summary>
    /// Refused whatever ServerUp says; the two methods below behave the same way.
    /// </summary>
    public void Authenticate(string userName, string password, Action<bool, string?> callback) =>
        Later(() => callback(false, "not part of these tests"));

    public void AuthenticatePlatform(string platform, string code, Action<bool, string?> callback) =>
        Later(() => callback(false, "not part of these tests"));

    public void UploadCustomData(IReadOnlyDictionary<string, string> data, Action<bool, string?> callback) =>
        Later(() => callback(false, "not part of these tests"));

    public void SearchRandomUsers(IReadOnlyList<SearchCriterion> criteria, int count, Action<IReadOnlyList<OnlineUserInfo>> callback)
    {
        // Recorded even when the server is down, so the list counts the questions and not the
        // answers.
        Searches.Add(criteria);
        // ToList fixes the result now: an account added while the answer is on its way is not in
        // it.
        var found = ServerUp ? Accounts.Where(a => criteria.All(c => Matches(a, c))).Take(count).ToList() : new List<OnlineUserInfo>();
        Later(() => callback(found), SearchDelay);
    }

    public void LoadLeaderboard(string boardId, int from, int to, Action<IReadOnlyList<LeaderboardScore>?> callback)
    {
        // Both ends count from 1 and are included: from 1 to 3 skips none and takes three. A
        // missing server gives null, an empty board an empty list.
        List<LeaderboardScore>? page = ServerUp ? Ranked().Skip(from - 1).Take(to - from + 1).ToList() : null;
        Later(() => callback(page));
    }

    public void LoadUserScore(string boardId, string profileId, Action<LeaderboardScore?> callback)
    {
        // The server's single-score answer carries no custom data.
        LeaderboardScore? mine = ServerUp ? Ranked().FirstOrDefault(s => s.ProfileId == profileId) : null;
        Later(() => callback(mine is null ? null : mine with { CustomData = new Dictionary<string, string>() }));
    }

    public void ReportScore(string boardId, long value, Action<bool> callback)
    {
        if (ServerUp && LocalUser != null)
        {
            // Replaces the stored score without comparing, so a lower value also lands on the
            // board. The write is immediate; the callback alone waits.
            Board[LocalUser.ProfileId] = value;
            Reports.Add(value);
        }
        Later(() => callback(ServerUp));
    }

    public void GetLatestVersion(Action<AppVersionInfo?> callback) => Later(() => callback(null));

    /// <summary>
    /// The profile id is "p-" plus the name, which is the key a test must use in Board to tie a
    /// score to this account.
    /// </summary>
    public OnlineUserInfo AddAccount(string name, int rankScore, int level, string? soldiers)
    {
        var data = new Dictionary<string, string>
        {
            ["userName"] = name,
            ["name"] = name,
            ["rankScore"] = rankScore.ToString(CultureInfo.InvariantCulture),
            ["level"] = level.ToString(CultureInfo.InvariantCulture),
        };
        // With null the key is left out altogether, so a reader of the account finds no army
        // entry.
        if (soldiers != null)
            data["soldiers"] = soldiers;
        var account = new OnlineUserInfo("p-" + name, name, data);
        Accounts.Add(account);
        return account;
    }

    /// <summary>
    /// Sorts by score downwards and breaks ties by ordinal profile id, so the order is the same on
    /// each run. Positions start at 1 and equal scores still get different ones: 640, 420 and 300
    /// become 1, 2 and 3.
    /// </summary>
    private IEnumerable<LeaderboardScore> Ranked()
    {
        int position = 0;
        foreach (var (id, value) in Board.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal))
        {
            var account = Accounts.FirstOrDefault(a => a.ProfileId == id);
            // The local user need not be in Accounts; its data then comes from LocalUser. Any
            // other unknown id gets empty data and its id as user name.
            IReadOnlyDictionary<string, string> data = account?.CustomData ?? (id == LocalUser?.ProfileId ? LocalUser.CustomData : new Dictionary<string, string>());
            yield return new LeaderboardScore(id, account?.UserName ?? id, value, ++position, data);
        }
    }

    private static bool Matches(OnlineUserInfo account, SearchCriterion c)
    {
        // An account without the key fails every operator, "!=" included.
        if (!account.CustomData.TryGetValue(c.Key, out string? value))
            return false;
        // Numbers compare by value when both sides parse: 120 is above 50, though as text "120"
        // sorts before "50". Otherwise the comparison is ordinal text.
        int order = long.TryParse(value, out long a) && long.TryParse(c.Value.Text, out long b) ? a.CompareTo(b) : string.CompareOrdinal(value, c.Value.Text);
        return c.Op switch
        {
            "=" => order == 0,
            "!=" => order != 0,
            "<" => order < 0,
            "<=" => order <= 0,
            ">" => order > 0,
            ">=" => order >= 0,
            _ => false,
        };
    }

    private void Later(Action answer, float? delay = null) => RoutineScheduler.Main.Start(After(delay ?? Delay, answer));

    private static IEnumerator After(float seconds, Action answer)
    {
        // Zero or less skips the wait, and the routine reaches the answer without yielding.
        if (seconds > 0f)
            yield return new WaitForSeconds(seconds);
        answer();
    }
}
