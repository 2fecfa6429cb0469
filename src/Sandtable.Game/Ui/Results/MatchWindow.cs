/*
 * Runs the PVP opponent search inside a dialog and ties the search's life to the window's. Build
 * makes the search from the online client and the player context's user data, subscribes to its
 * events, lays out the widgets and only then begins it. From there the search drives the window:
 * Found plays the sound and can change the status line, Finished closes the window. The cancel
 * button and disposal both cancel the search, and a reconnect listener, switched with the window's
 * visibility, can make it ask again.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui.Results;

/// <summary>
/// PVP match making on screen: the player's rank and the range searched while the search
/// (<see cref="MatchSearch"/>) runs, the opponent's name once found. Cancelling or closing ends
/// the search; a closed window never starts a battle.
/// </summary>
public sealed class MatchWindow : UiWindow
{
    public const string Path = UiPaths.Match;

    /// <summary>
    /// Starts as an empty search without client or user data, so the properties below and OnCancel
    /// have an object to work on before Build puts the real one in.
    /// </summary>
    private MatchSearch m_search = new(null, null);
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

    /// <summary>The search of this opening.</summary>
    public MatchSearch Search => m_search;

    /// <summary>The opponent found, or null while searching.</summary>
    public OnlineUserInfo? MatchUser => m_search.MatchUser;

    /// <summary>Whether the search of this opening was cancelled.</summary>
    public bool Cancelled => m_search.Cancelled;

    /// <summary>Whether the search is still going.</summary>
    public bool Searching => m_search.Searching;

    /// <summary>
    /// Cancels before closing, so the reconnect callback already gets null while the window goes
    /// away. OnDispose may cancel the same search again, so Cancel has to bear being repeated.
    /// </summary>
    public void OnCancel()
    {
        m_search.Cancel();
        Close();
    }

    protected override void Build(Widget root)
    {
        var player = Context.GetContext(Launcher.PlayerContextName);
        var client = OnlineServices.Client;
        m_search = new MatchSearch(client, player?.GetService<IUserDataService>());
        // Both handlers are removed in OnDispose; a subscription added here needs its counterpart
        // there.
        m_search.Found += OnFound;
        m_search.Finished += Close;
        var search = m_search;
        // The callback is evaluated when the listener calls it, not here: it hands out the
        // search's Ask, or null once the search is cancelled. It holds the local variable, so it
        // stays bound to this search even if the field changes.
        m_reconnect = new ReconnectListener(client, () => search.Cancelled ? null : search.Ask);

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 980f));
        ResultWidgets.Banner(panel, Palette.Red, Palette.GoldLight, "ui.pvp");

        // Read once and used for the badge, the number and the range below, so the three agree
        // with each other.
        int score = m_search.RankScore;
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
        var (lower, upper) = MatchSearch.Range(score);
        m_range = panel.Add(new Text("", "Range") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        m_range.SetKey("match.range", lower, upper);
        m_range.Place(new Vector2(0.5f, 0f), new Vector2(0f, 690f), new Vector2(780f, 60f));

        var cancel = panel.Add(new Button("", ButtonLook.Danger, "CancelButton") { ClosesWindow = true });
        cancel.Label.SetKey("ui.cancel");
        cancel.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(480f, UiStyle.ButtonHeight));
        cancel.Clicked += OnCancel;

        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };

        // Comes last because the search may raise its events from here on, and OnFound writes to
        // m_status, which must exist by then.
        m_search.Begin();
    }

    protected override void OnVisibleChanged(bool visible)
    {
        base.OnVisibleChanged(visible);
        Listen(visible);
    }

    protected override void OnDispose()
    {
        Listen(false);
        m_search.Cancel();
        m_search.Found -= OnFound;
        m_search.Finished -= Close;
        base.OnDispose();
    }

    /// <summary>
    /// Visibility can change, or the window be disposed, without Build having made a listener; the
    /// call then does nothing.
    /// </summary>
    private void Listen(bool listen) => m_reconnect?.Listen(listen);

    /// <summary>
    /// The sound depends only on matchAudio, while the opponent's name appears only if an army came
    /// along. With a null army the status keeps its searching text.
    /// </summary>
    private void OnFound(OnlineUserInfo opponent, SoldierDataList? army)
    {
        if (!string.IsNullOrEmpty(matchAudio))
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(matchAudio));
        if (army != null)
            m_status.SetKey("match.found", MatchSearch.OpponentName(opponent));
    }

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
                // Puts each dot in the middle of its fifth of the width: 0.1, 0.3, 0.5, 0.7 and
                // 0.9.
                dot.Place(new Vector2((i + 0.5f) / Count, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
                m_dots[i] = dot;
            }
        }

        protected override void Update(float deltaTime)
        {
            m_time += deltaTime;
            // The light moves four dots a second and wraps at five, so one round takes 1.25
            // seconds.
            float lit = m_time * 4f % Count;
            for (int i = 0; i < Count; i++)
            {
                float d = MathF.Abs(i - lit);
                // Measures distance around the ring, so the light passes from the last dot to the
                // first without a jump. At lit 4.5, dot 0 is 4.5 away directly but 0.5 around the
                // end; its glow is 0.7, its alpha 0.79 and its scale 1.045.
                d = MathF.Min(d, Count - d);
                // Falls to zero about 1.67 dots away, which leaves the farther dots at alpha 0.3
                // and scale 0.8.
                float glow = MathF.Max(0f, 1f - d * 0.6f);
                m_dots[i].Alpha = 0.3f + 0.7f * glow;
                m_dots[i].Scale = new Vector2(0.8f + 0.35f * glow);
            }
        }
    }
}
