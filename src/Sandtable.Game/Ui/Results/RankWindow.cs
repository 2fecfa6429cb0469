using System.Collections;
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Results;

/// <summary>
/// The online leaderboard of rank scores: the top 50 and the player's own row. While the board
/// loads a loading sign turns; without an answer it stays until a reconnection brings the data or
/// the window is closed. A closed window never touches its rows again.
/// </summary>
public sealed class RankWindow : UiWindow
{
    public const string Path = UiPaths.Rank;

    /// <summary>Positions the list asks for, and rows it has.</summary>
    public const int TopCount = 50;

    /// <summary>The scroll value of the list's top.</summary>
    public const float Top = 1f;

    /// <summary>Never more rows filled than this, whatever the board sends.</summary>
    public const int MaxShown = 100;

    /// <summary>Gap under each row of the list.</summary>
    public const float RowGap = 16f;

    /// <summary>How long the loading sign stays at least, so a quick board does not flash.</summary>
    public const float BoardDelay = 1f;

    private IOnlineClient? m_client;
    private IUserDataService? m_userDataService;
    private readonly List<RankItem> m_rankList = new();
    /// <summary>
    /// Cancels the current load. InitPos replaces it each time, so callbacks must keep the token
    /// they started with; reading this field on answering would give them the newer load's token.
    /// </summary>
    private CancellationTokenSource m_loadRankOverResult = new();
    /// <summary>
    /// True from InitPos until OnClose or disposal; reconnection loads and the player's own row
    /// depend on it as well as on the token.
    /// </summary>
    private bool m_show;
    private ReconnectListener? m_reconnect;
    private float m_scrollTo = 1f;
    /// <summary>
    /// Set while m_scrollTo still has to be applied, and cleared by ScrollWatch when it does so.
    /// </summary>
    private bool m_scrollPending;
    /// <summary>
    /// Both tweens are kept so that a new animation or disposal can kill the old one; two running
    /// at once would write the same Scale.
    /// </summary>
    private Tween? m_loadingTween;
    private Tween? m_myTween;
    private Text m_myLabel = null!;

    public RankWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public ScrollList scrollRect { get; private set; } = null!;

    /// <summary>The list's rows; the same widget as <see cref="scrollRect"/>.</summary>
    public Widget rankRoot => scrollRect;

    public RankItem myRankItem { get; private set; } = null!;

    public Widget loading { get; private set; } = null!;

    public IReadOnlyList<RankItem> Rows => m_rankList;

    /// <summary>Height of the filled rows, each with its gap below.</summary>
    public float ListHeight { get; private set; }

    /// <summary>Whether the window is open (its answers may still fill it).</summary>
    public bool Shown => m_show;

    /// <summary>Starts loading the board, with the list scrolled to <paramref name="value"/> (1 = top, 0 = bottom).</summary>
    public void InitPos(float value)
    {
        // Voids answers still on their way from an earlier load before the new token exists.
        m_loadRankOverResult.Cancel();
        m_loadRankOverResult = new CancellationTokenSource();
        // The finite check comes first because Math.Clamp passes NaN through. So 1.7 becomes 1,
        // -0.2 becomes 0, and NaN or infinity becomes 1, the top.
        m_scrollTo = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        m_scrollPending = true;
        scrollRect.Active = false;
        myRankItem.Active = false;
        m_myLabel.Active = false;
        m_show = true;
        // If the window is not visible yet, listening stays off here and OnVisibleChanged turns it
        // on later, which works because m_show is already true.
        Listen(Visible);
        CancellationToken token = m_loadRankOverResult.Token;
        // With no client nothing can be requested, so only the loading sign appears.
        if (m_client == null)
        {
            ShowLoading(true);
            return;
        }
        ReconnectListener.PingThen(m_client, token, () => Load(token));
        ShowLoading(true);
    }

    public void OnClose()
    {
        // Cancelling before Close means that an answer arriving during the closing finds its token
        // void.
        m_loadRankOverResult.Cancel();
        Close();
        m_show = false;
    }

    protected override void Build(Widget root)
    {
        var player = Context.GetContext(Launcher.PlayerContextName);
        m_userDataService = player?.GetService<IUserDataService>();
        m_client = OnlineServices.Client;
        m_reconnect = new ReconnectListener(m_client, () =>
        {
            CancellationToken token = m_loadRankOverResult.Token;
            return token.IsCancellationRequested || !m_show ? null : () => Load(token);
        });

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(980f, 1640f));
        ResultWidgets.Banner(panel, Palette.DeepBlue, Palette.Gold, "ui.rank");

        var well = panel.Add(new Image("ListWell") { Shape = ImageShape.RoundedRect, Color = Palette.ParchmentDark, CornerRadius = 24f });
        well.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 1060f));
        scrollRect = well.Add(new ScrollList("rankRoot") { Spacing = RowGap, Padding = RowGap / 2f });
        scrollRect.Stretch(8f);
        for (int i = 0; i < TopCount; i++)
        {
            var row = scrollRect.AddItem(new RankItem($"RankItem{i + 1}", true, i % 2 == 0 ? Palette.Parchment : Palette.White.Fade(0.85f)));
            row.Active = false;
            m_rankList.Add(row);
        }

        loading = well.Add(new Widget("loading"));
        loading.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 260f));
        loading.Add(new LoadingRing("LoadingRing")).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(140f, 140f));
        var loadingText = loading.Add(new Text("", "LoadingText") { FontSize = UiStyle.BodySize, Color = Palette.InkSoft });
        loadingText.SetKey("ui.loading");
        loadingText.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(500f, 70f));
        loading.Scale = Vector2.Zero;
        loading.Active = false;

        m_myLabel = panel.Add(new Text("", "MyRankLabel") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft, Align = TextAlign.Left });
        m_myLabel.SetKey("rank.mine");
        m_myLabel.Active = false;
        m_myLabel.Place(new Vector2(0.5f, 0f), new Vector2(0f, 1195f), new Vector2(880f, 50f));
        myRankItem = panel.Add(new RankItem("myRankItem", true, Palette.GoldLight));
        myRankItem.Place(new Vector2(0.5f, 0f), new Vector2(0f, 1250f), new Vector2(900f, RankItem.Height));
        myRankItem.Active = false;

        var close = panel.Add(new Button("", ButtonLook.Secondary, "CloseButton") { ClosesWindow = true });
        close.Label.SetKey("ui.close");
        close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, 110f));
        close.Clicked += OnClose;
        root.Add(new ScrollWatch(this));
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Ease.OutBack };

        if (Data is not false)
            InitPos(Data is float value ? value : 1f);
    }

    protected override void OnVisibleChanged(bool visible)
    {
        base.OnVisibleChanged(visible);
        // Visibility alone is not enough: before InitPos or after OnClose there is no load for a
        // reconnection to repeat.
        Listen(visible && m_show);
    }

    protected override void OnDispose()
    {
        Listen(false);
        m_show = false;
        m_loadRankOverResult.Cancel();
        base.OnDispose();
    }

    private void Listen(bool listen) => m_reconnect?.Listen(listen);

    /// <summary>
    /// Reached from the ping in InitPos and from a reconnection, always with the token of the load
    /// it belongs to. The two requests are independent, so the player's row can appear before the
    /// list or without it.
    /// </summary>
    private void Load(CancellationToken token)
    {
        if (m_client == null || token.IsCancellationRequested)
            return;
        ShowLoading(true);
        string board = OnlineServices.RankBoardId;
        m_client.LoadLeaderboard(board, 1, TopCount, scores =>
        {
            if (token.IsCancellationRequested)
                return;
            if (scores == null)
            {
                // Nothing readable came back: the sign stays and a reconnection loads again.
                m_client.Reconnect();
                return;
            }
            // The rows wait in a routine for BoardDelay, while the player's own row is shown as
            // soon as its score arrives.
            RoutineScheduler.Main.Start(FillLater(scores, token));
        });
        // With no local user there is no profile to ask about, and the player's row and its label
        // stay hidden.
        if (m_client.LocalUser is { } me)
        {
            m_client.LoadUserScore(board, me.ProfileId, score =>
            {
                if (score == null || !m_show || token.IsCancellationRequested)
                    return;
                ShowMine(score, me);
            });
        }
    }

    private void ShowMine(LeaderboardScore score, OnlineUser me)
    {
        myRankItem.Active = true;
        m_myLabel.Active = true;
        m_myTween = ScaleIn(myRankItem);
        // The board's own answer may carry no custom data: the account's own copy holds the same name.
        string? name = NameOf(score.CustomData) ?? NameOf(me.CustomData) ?? m_userDataService?.GetUserData().name;
        myRankItem.Fill(string.IsNullOrWhiteSpace(name) ? " " : name, score.Value, score.Position);
    }

    private IEnumerator FillLater(IReadOnlyList<LeaderboardScore> scores, CancellationToken token)
    {
        yield return new WaitForSeconds(BoardDelay);
        // The window may have been closed or InitPos called again during the wait. The routine
        // itself is not stopped; this check makes it end without touching the rows.
        if (token.IsCancellationRequested)
            yield break;
        ShowLoading(false);
        Fill(scores);
    }

    /// <summary>Fills the first rows in board order and hides the rest; the list is as tall as the rows filled.</summary>
    private void Fill(IReadOnlyList<LeaderboardScore> scores)
    {
        // The smallest of the three limits counts: with 50 rows, a board of 70 entries uses 50 and
        // a board of 12 uses 12, leaving 38 rows hidden.
        int n = Math.Min(Math.Min(scores.Count, MaxShown), m_rankList.Count);
        scrollRect.Active = true;
        for (int i = 0; i < m_rankList.Count; i++)
        {
            RankItem row = m_rankList[i];
            LeaderboardScore? score = i < n ? scores[i] : null;
            // Set for every row, so rows filled by an earlier, longer board disappear, and a null
            // entry hides its row.
            row.Active = score != null;
            if (score != null)
                row.Fill(NameOf(score.CustomData) ?? " ", score.Value, score.Position);
        }
        // Each row takes 130 plus a gap of 16, so 50 rows come to 7300.
        ListHeight = (RankItem.Height + RowGap) * n;
        // New contents can change how far the list scrolls, so the requested position is applied
        // again.
        m_scrollPending = true;
    }

    /// <summary>
    /// A missing dictionary, a missing key and a blank name all give null, which lets callers chain
    /// fallbacks with ??.
    /// </summary>
    private static string? NameOf(IReadOnlyDictionary<string, string>? data) =>
        data != null && data.TryGetValue("name", out string? name) && !string.IsNullOrWhiteSpace(name) ? name : null;

    private void ShowLoading(bool show)
    {
        m_loadingTween?.Kill();
        var sign = loading;
        if (show)
        {
            if (sign.Active && sign.Scale == Vector2.One)
                return;
            sign.Active = true;
            sign.Scale = Vector2.Zero;
            m_loadingTween = sign.ScaleTo(Vector2.One, 0.25f).SetEase(Ease.OutBack);
        }
        else
        {
            m_loadingTween = sign.ScaleTo(Vector2.Zero, 0.25f).SetEase(Ease.InBack)
                .OnComplete(() => sign.Active = false);
        }
    }

    private static Tween ScaleIn(Widget widget)
    {
        widget.Scale = Vector2.Zero;
        return widget.ScaleTo(Vector2.One, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>Scrolls the list to where it was asked once its rows are laid out.</summary>
    private sealed class ScrollWatch(RankWindow window) : Widget("ScrollWatch")
    {
        protected override void Update(float deltaTime)
        {
            var list = window.scrollRect;
            if (!window.m_scrollPending || !list.Active)
                return;
            window.m_scrollPending = false;
            // The rows that just appeared have no height until the next layout: the list scrolls then.
            list.ScrollTo(1f - window.m_scrollTo);
        }
    }

    /// <summary>A ring of dots going round while the board loads.</summary>
    private sealed class LoadingRing : Widget
    {
        private const int Count = 8;
        private readonly Image[] m_dots = new Image[Count];
        private float m_time;

        public LoadingRing(string name) : base(name)
        {
            for (int i = 0; i < Count; i++)
            {
                // Spaces the dots evenly by an eighth of a turn: dot 0 gets the anchor (0.5, 0.1)
                // and dot 2, a quarter turn on, (0.9, 0.5).
                float a = i * MathF.Tau / Count;
                var dot = Add(new Image($"Dot{i}") { Shape = ImageShape.Circle, Color = Palette.Blue });
                dot.Place(new Vector2(0.5f + 0.4f * MathF.Sin(a), 0.5f - 0.4f * MathF.Cos(a)), Vector2.Zero, new Vector2(26f, 26f));
                dot.Pivot = new Vector2(0.5f, 0.5f);
                m_dots[i] = dot;
            }
        }

        protected override void Update(float deltaTime)
        {
            m_time += deltaTime;
            // The head passes ten dots a second and wraps at eight, so one round takes 0.8
            // seconds.
            float head = m_time * 10f % Count;
            for (int i = 0; i < Count; i++)
            {
                // Distance from the dot back to the head, going round the ring. Adding Count keeps
                // the remainder from being negative: with the head at 1.5, dot 1 is 0.5 behind and
                // has alpha of about 0.95, while dot 3 is 6.5 behind and has about 0.31.
                float behind = (head - i + Count) % Count;
                m_dots[i].Alpha = 1f - behind / Count * 0.85f;
            }
        }
    }
}
