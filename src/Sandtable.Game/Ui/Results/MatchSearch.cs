using System.Collections;
using Sandtable.Contracts;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Routines;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Results;

/// <summary>
/// One PVP search: asks the online service once for a random account whose rank score is close
/// to the player's and goes on from its answer. The search is shown at least two seconds; a found
/// opponent with a readable army goes to the PVP spin half a second later; with no opponent after
/// thirty seconds the search gives up. Cancelling stops every step.
/// </summary>
public sealed class MatchSearch
{
    /// <summary>How far above and below the player's rank score the search reaches.</summary>
    public const int RankReach = 150;

    /// <summary>The lowest score a search range starts or ends at.</summary>
    public const int RangeFloor = 50;

    /// <summary>Up to this score only opponents at PVE level 1 or below are searched (the prepared accounts).</summary>
    public const int PreparedRankLimit = 1500;

    /// <summary>PVE level of the prepared accounts.</summary>
    public const int PreparedLevel = 1;

    /// <summary>With no opponent by then the search gives up (a reconnection may still ask again before).</summary>
    public const float GiveUpSeconds = 30f;

    /// <summary>The search stays on screen at least this long, so an instant answer does not flash by.</summary>
    public const float MinSearchSeconds = 2f;

    /// <summary>Pause between the found sound and the spin.</summary>
    public const float FoundDelay = 0.5f;

    private readonly IOnlineClient? m_client;
    private readonly IUserDataService? m_userDataService;
    private readonly CancellationTokenSource m_cancel = new();
    private readonly List<Routine> m_timers = new();
    private OnlineUserInfo? m_matchUser;
    private bool m_shownLongEnough;
    private bool m_goingOn;
    private bool m_finished;

    public MatchSearch(IOnlineClient? client, IUserDataService? userDataService)
    {
        m_client = client;
        m_userDataService = userDataService;
    }

    /// <summary>The opponent is found, with its army for the spin (none when it has none worth fighting: no battle follows).</summary>
    public event Action<OnlineUserInfo, SoldierDataList?>? Found;

    /// <summary>The search is over, whatever the outcome; the window closes.</summary>
    public event Action? Finished;

    /// <summary>The opponent found, or null while searching.</summary>
    public OnlineUserInfo? MatchUser => m_matchUser;

    public bool Cancelled => m_cancel.IsCancellationRequested;

    /// <summary>Whether a search was begun and is not over yet.</summary>
    public bool Searching => m_timers.Count > 0 && !m_finished && !Cancelled;

    /// <summary>The player's rank score the search is made for.</summary>
    public int RankScore => m_userDataService?.GetRankScore() ?? 0;

    /// <summary>The rank-score range searched for a player with score <paramref name="rankScore"/>.</summary>
    public static (int Lower, int Upper) Range(int rankScore) =>
        (Math.Max(rankScore - RankReach, RangeFloor), Math.Max(rankScore + RankReach, RangeFloor));

    /// <summary>The highest PVE level an opponent may have: the prepared accounts' at low ranks, else any.</summary>
    public static int? MaxLevel(int rankScore) => rankScore <= PreparedRankLimit ? PreparedLevel : null;

    /// <summary>What an opponent's custom data must match: the range, another name, and at low ranks a prepared account.</summary>
    public static List<SearchCriterion> Criteria(int rankScore, string localUserName)
    {
        var (lower, upper) = Range(rankScore);
        var criteria = new List<SearchCriterion>
        {
            new(PlayerKeys.RankScore, ">=", lower),
            new(PlayerKeys.RankScore, "<=", upper),
            new(PlayerKeys.UserName, "!=", localUserName ?? ""),
        };
        if (MaxLevel(rankScore) is { } level)
            criteria.Add(new SearchCriterion(PlayerKeys.Level, "<=", level));
        return criteria;
    }

    /// <summary>
    /// The army an opponent's custom data holds, or null when it has none worth fighting: missing,
    /// unreadable, empty or longer than any army can be.
    /// </summary>
    public static SoldierDataList? OpponentArmy(OnlineUserInfo user)
    {
        if (user.CustomData == null || !user.CustomData.TryGetValue("soldiers", out string? json))
            return null;
        var army = SoldierDataList.FromJson(json);
        if (army == null || army.list.Count == 0 || army.list.Count > SoldierDataList.MaxCount)
            return null;
        return army;
    }

    /// <summary>The name an opponent is shown by: its display name, else its account name.</summary>
    public static string OpponentName(OnlineUserInfo user) =>
        user.CustomData != null && user.CustomData.TryGetValue("name", out string? name) && !string.IsNullOrWhiteSpace(name)
            ? name
            : user.UserName;

    /// <summary>
    /// Starts the search when there is a logged-in player to search for (else it waits for a
    /// cancel): the server is pinged first, and asked once it answers.
    /// </summary>
    public void Begin()
    {
        if (m_client?.LocalUser == null || Cancelled || m_timers.Count > 0)
            return;
        m_timers.Add(RoutineScheduler.Main.Start(After(MinSearchSeconds, OnShownLongEnough)));
        m_timers.Add(RoutineScheduler.Main.Start(After(GiveUpSeconds, OnGiveUp)));
        ReconnectListener.PingThen(m_client, m_cancel.Token, Ask);
    }

    /// <summary>Asks for one random account in the player's range; also what a reconnection does.</summary>
    public void Ask()
    {
        if (m_client == null || Cancelled || m_finished)
            return;
        string name = m_client.LocalUser?.UserName ?? "";
        CancellationToken token = m_cancel.Token;
        m_client.SearchRandomUsers(Criteria(RankScore, name), 1, users =>
        {
            if (token.IsCancellationRequested || users is not { Count: > 0 } || users[0] == null)
                return;
            m_matchUser ??= users[0];
            TryGoOn();
        });
    }

    public void Cancel()
    {
        m_cancel.Cancel();
        StopTimers();
    }

    private void OnShownLongEnough()
    {
        m_shownLongEnough = true;
        TryGoOn();
    }

    private void OnGiveUp()
    {
        if (!m_goingOn)
            Finish();
    }

    /// <summary>Goes on once both the answer is in and the search has been shown long enough, whichever comes last.</summary>
    private void TryGoOn()
    {
        if (m_goingOn || m_finished || Cancelled || !m_shownLongEnough || m_matchUser is not { } opponent)
            return;
        m_goingOn = true;
        SoldierDataList? army = OpponentArmy(opponent);
        Found?.Invoke(opponent, army);
        if (army == null)
        {
            Log.Warning($"Match: the opponent {opponent.ProfileId} has no army that can be read; no battle");
            Finish();
            return;
        }
        m_timers.Add(RoutineScheduler.Main.Start(After(FoundDelay, () =>
        {
            Messenger.Default.Publish(new GotoGameStateMessage(GameState.PVPSpin, army, this));
            Finish();
        })));
    }

    private void Finish()
    {
        if (m_finished)
            return;
        m_finished = true;
        StopTimers();
        Finished?.Invoke();
    }

    private void StopTimers()
    {
        foreach (var timer in m_timers)
            timer.Stop();
    }

    private IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        if (!Cancelled)
            then();
    }
}
