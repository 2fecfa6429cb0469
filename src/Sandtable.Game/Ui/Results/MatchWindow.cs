using System.Collections;
using System.Globalization;
using System.Numerics;
using Sandtable.Contracts;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Results;

/// <summary>
/// PVP match making: asks the online service for one random account whose rank score is close to
/// the player's, shows the search for at least two seconds, and hands the opponent's stored army
/// to the PVP spin. Cancelling or closing ends the search; a closed window never starts a battle.
/// </summary>
public sealed class MatchWindow : UiWindow
{
    public const string Path = UiPaths.Match;

    /// <summary>How far above and below the player's rank score the search reaches.</summary>
    public const int RankReach = 150;

    /// <summary>The lowest score a search range starts or ends at.</summary>
    public const int RangeFloor = 50;

    /// <summary>Up to this score only opponents at PVE level 1 or below are searched (the prepared accounts).</summary>
    public const int PreparedRankLimit = 1500;

    public const int MaxPolls = 60;
    public const float PollSeconds = 0.5f;

    /// <summary>The search stays on screen at least this long, so an instant answer does not flash by.</summary>
    public const float MinSearchSeconds = 2f;

    /// <summary>Pause between the found sound and the spin.</summary>
    public const float FoundDelay = 0.5f;

    private IUserDataService? m_userDataService;
    private IOnlineClient? m_client;
    private OnlineUserInfo? m_matchUser;
    private CancellationTokenSource m_searchResult = new();
    private Routine? m_search;
    private ReconnectListener? m_reconnect;
    private Text m_range = null!;
    private Text m_status = null!;
    private Image m_badge = null!;
    private Text m_score = null!;

    public MatchWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    /// <summary>Played when an opponent is found (none when empty).</summary>
    public string? matchAudio { get; set; } = SoundNames.Pvp;

    /// <summary>The opponent found, or null while searching.</summary>
    public OnlineUserInfo? MatchUser => m_matchUser;

    /// <summary>Whether the search of this opening was cancelled.</summary>
    public bool Cancelled => m_searchResult.IsCancellationRequested;

    /// <summary>Whether the search routine is still going.</summary>
    public bool Searching => m_search?.IsRunning == true;

    /// <summary>The rank-score range searched for a player with score <paramref name="rankScore"/>.</summary>
    public static (int Lower, int Upper) Range(int rankScore) =>
        (Math.Max(rankScore - RankReach, RangeFloor), Math.Max(rankScore + RankReach, RangeFloor));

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
        if (rankScore <= PreparedRankLimit)
            criteria.Add(new SearchCriterion(PlayerKeys.Level, "<=", 1));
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

    public void OnCancel()
    {
        m_searchResult.Cancel();
        Close();
    }

    protected override void Build(Widget root)
    {
        var player = Context.GetContext(Launcher.PlayerContextName);
        m_userDataService = player?.GetService<IUserDataService>();
        m_client = OnlineServices.Client;
        m_reconnect = new ReconnectListener(m_client, () => m_searchResult.IsCancellationRequested ? null : GetNetData);
        m_matchUser = null;
        m_searchResult = new CancellationTokenSource();

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 980f));
        ResultWidgets.Banner(panel, Palette.Red, Palette.GoldLight, "ui.pvp");

        int score = m_userDataService?.GetUserData().rankScore ?? 0;
        m_badge = panel.Add(Image.ForIcon(UiIcon.Rank, Hud.UIRefInstance.RankIconFor(score), "RankBadge"));
        m_badge.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(200f, 200f));
        m_score = panel.Add(new Text("", "RankScore") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink });
        m_score.SetText("{0:D}", score);
        m_score.Place(new Vector2(0.5f, 0f), new Vector2(0f, 370f), new Vector2(600f, 70f));

        var dots = panel.Add(new SearchDots("SearchDots"));
        dots.Place(new Vector2(0.5f, 0f), new Vector2(0f, 520f), new Vector2(360f, 60f));
        m_status = panel.Add(new Text("", "Status") { FontSize = UiStyle.BodySize, Color = Palette.Ink });
        m_status.SetKey("ui.searching");
        m_status.Place(new Vector2(0.5f, 0f), new Vector2(0f, 610f), new Vector2(780f, 70f));
        var (lower, upper) = Range(score);
        m_range = panel.Add(new Text("", "Range") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        m_range.SetKey("match.range", lower, upper);
        m_range.Place(new Vector2(0.5f, 0f), new Vector2(0f, 690f), new Vector2(780f, 60f));

        var cancel = panel.Add(new Button("", ButtonLook.Danger, "CancelButton"));
        cancel.Label.SetKey("ui.cancel");
        cancel.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(480f, UiStyle.ButtonHeight));
        cancel.Clicked += OnCancel;

        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };

        if (m_client?.LocalUser != null)
            m_search = RoutineScheduler.Main.Start(SearchRoutine(m_searchResult.Token));
    }

    protected override void OnVisibleChanged(bool visible)
    {
        base.OnVisibleChanged(visible);
        Listen(visible);
    }

    protected override void OnDispose()
    {
        Listen(false);
        m_searchResult.Cancel();
        m_search?.Stop();
        base.OnDispose();
    }

    private void Listen(bool listen) => m_reconnect?.Listen(listen);

    /// <summary>Asks for one random account in the player's range.</summary>
    private void GetNetData()
    {
        if (m_client == null || m_searchResult.IsCancellationRequested)
            return;
        int score = m_userDataService?.GetUserData().rankScore ?? 0;
        string name = m_client.LocalUser?.UserName ?? "";
        CancellationToken token = m_searchResult.Token;
        m_client.SearchRandomUsers(Criteria(score, name), 1, users =>
        {
            if (!token.IsCancellationRequested && users is { Count: > 0 } && users[0] != null)
                m_matchUser ??= users[0];
        });
    }

    private IEnumerator SearchRoutine(CancellationToken token)
    {
        ReconnectListener.PingThen(m_client!, token, GetNetData);

        float waited = 0f;
        for (int poll = 0; poll < MaxPolls; poll++)
        {
            if (token.IsCancellationRequested)
                yield break;
            if (m_matchUser != null)
                break;
            yield return new WaitForSeconds(PollSeconds);
            waited += PollSeconds;
        }
        float rest = Math.Max(0f, MinSearchSeconds - waited);
        if (rest > 0f)
            yield return new WaitForSeconds(rest);
        if (token.IsCancellationRequested)
            yield break;

        if (m_matchUser is { } opponent)
        {
            if (!string.IsNullOrEmpty(matchAudio))
                SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(matchAudio));
            SoldierDataList? army = OpponentArmy(opponent);
            if (army != null)
            {
                m_status.SetKey("match.found", OpponentName(opponent));
                yield return new WaitForSeconds(FoundDelay);
                if (token.IsCancellationRequested)
                    yield break;
                Messenger.Default.Publish(new GotoGameStateMessage(GameState.PVPSpin, army, this));
            }
            else
            {
                Log.Warning($"Match: the opponent {opponent.ProfileId} has no army that can be read; no battle");
            }
        }
        m_search = null;
        Close();
    }

    private static string OpponentName(OnlineUserInfo user) =>
        user.CustomData != null && user.CustomData.TryGetValue("name", out string? name) && !string.IsNullOrWhiteSpace(name)
            ? name
            : user.UserName;

    /// <summary>Five dots that light up one after the other while the search runs.</summary>
    private sealed class SearchDots : Widget
    {
        private const int Count = 5;
        private readonly Image[] m_dots = new Image[Count];
        private float m_time;

        public SearchDots(string name) : base(name)
        {
            for (int i = 0; i < Count; i++)
            {
                var dot = Add(new Image($"Dot{i}") { Shape = ImageShape.Circle, Color = Palette.Gold });
                dot.Place(new Vector2((i + 0.5f) / Count, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
                m_dots[i] = dot;
            }
        }

        protected override void Update(float deltaTime)
        {
            m_time += deltaTime;
            float lit = m_time * 4f % Count;
            for (int i = 0; i < Count; i++)
            {
                float d = MathF.Abs(i - lit);
                d = MathF.Min(d, Count - d);
                float glow = MathF.Max(0f, 1f - d * 0.6f);
                m_dots[i].Alpha = 0.3f + 0.7f * glow;
                m_dots[i].Scale = new Vector2(0.8f + 0.35f * glow);
            }
        }
    }
}
