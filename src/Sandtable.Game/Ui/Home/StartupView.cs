using System.Numerics;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Rewards;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Home;

/// <summary>
/// The home screen over the show fight: the level banner at the top, the big battle button and
/// the entries to shop, PVP, boss, rank, pass, daily shop and settings at the bottom. Both panels
/// slide in; buttons take presses only once the bottom panel has arrived.
/// </summary>
public sealed class StartupView : UiWindow, IShowableView
{
    public const string Path = UiPaths.Startup;

    /// <summary>Delay before a one-time tip opens.</summary>
    public const float TipDelay = 0.5f;

    /// <summary>
    /// Offsets from the bottom edge, with y growing downward: 720 lies below the edge and clears
    /// the panel's height of 620, while -40 rests a little above it.
    /// </summary>
    private static readonly Vector2 s_bottomStart = new(0f, 720f);
    private static readonly Vector2 s_bottomEnd = new(0f, -40f);
    /// <summary>
    /// Offsets from the top edge: -520 lifts the panel, 420 high, out of view above the window.
    /// </summary>
    private static readonly Vector2 s_topStart = new(0f, -520f);
    private static readonly Vector2 s_topEnd = new(0f, 300f);

    private StartupViewModel m_viewModel = null!;
    private Widget m_bottom = null!;
    private Widget m_top = null!;
    private NumberText m_level = null!;
    private Tween? m_bottomSlide;
    private Tween? m_topSlide;
    private Routine? m_tip;
    private LevelProgress m_levelProgress = null!;
    private LevelBoxGold m_levelBoxGold = null!;
    private DoubleCoin m_doubleCoin = null!;
    private OfflineBox m_offlineBox = null!;

    public StartupView(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public StartupViewModel ViewModel => m_viewModel;

    public LevelProgress LevelProgress => m_levelProgress;

    public LevelBoxGold LevelBoxGold => m_levelBoxGold;

    public DoubleCoin DoubleCoin => m_doubleCoin;

    public OfflineBox OfflineBox => m_offlineBox;

    /// <summary>Whether the login capability is there (the rank button and the PVP tip need it).</summary>
    public Func<bool> HaveLogin { get; set; } = static () => true;

    /// <summary>Whether a rewarded video is ready (the daily shop button shows only then).</summary>
    public Func<bool> HasRewardedVideo { get; set; } = AdReadinessWatch.FromPlayerContext();

    protected override void Build(Widget root)
    {
        var player = Context.GetContext(Launcher.PlayerContextName) ?? throw new InvalidOperationException("no player context");
        var userData = player.Container.Require<IUserDataService>();
        // In a wide window the side entries stay by the field, not at the window's far edges; what flies
        // between them and the resource bar crosses a layer over the whole window, in canvas points.
        root.MaxWidth = UiCanvas.MaxColumnWidth;
        // Presses wait for the panels to slide in or out, but the buttons keep their colours meanwhile.
        root.GreysWhenLocked = false;
        var flyLayer = root.Add(new Widget("homeFlyLayer") { FullBleed = true, BlocksRaycasts = false });
        flyLayer.Stretch();
        if (player.GetService<IThirdPartSDKService>() is { } sdk)
            HasRewardedVideo = sdk.HasRewardedVideo;
        m_viewModel = new StartupViewModel(userData, player.GetService<ILevelService>(),
            Context.GetApplicationContext().GetService<IGameDataService>());

        m_top = root.Add(new Widget("top"));
        m_top.Place(new Vector2(0.5f, 0f), s_topEnd, new Vector2(900f, 420f));
        var plate = m_top.Add(new Panel("LevelPlate") { Color = Palette.DeepBlue.Fade(0.9f), LineColor = Palette.Gold });
        plate.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(620f, 200f));
        var levelLabel = plate.Add(new Text("", "LevelLabel") { FontSize = UiStyle.BodySize, Color = Palette.GoldLight });
        levelLabel.SetKey("main.level");
        levelLabel.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(500f, 60f));
        m_level = plate.Add(new NumberText(userData.GetLevel(), "{0:D}", "LevelNum") { FontSize = UiStyle.TitleSize * 1.4f, Color = Palette.White, Outline = true });
        m_level.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(500f, 110f));

        var scene = SceneData.Current();
        m_levelProgress = m_top.Add(new LevelProgress(userData, scene.levelProgress));
        m_levelProgress.Place(new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(LevelProgress.Width, LevelProgress.Height));

        // The reward entries stand at the sides, clear of the army in the middle of the field.
        var left = root.Add(new Widget("leftEntries"));
        left.Place(new Vector2(0f, 0f), new Vector2(24f, 760f), new Vector2(200f, 460f));
        m_levelBoxGold = left.Add(new LevelBoxGold(userData, flyLayer));
        m_levelBoxGold.Place(new Vector2(0.5f, 0f), Vector2.Zero, m_levelBoxGold.Size);
        m_offlineBox = left.Add(new OfflineBox(new OfflineReward(userData, scene.offlineReward)));
        m_offlineBox.Place(new Vector2(0.5f, 0f), new Vector2(0f, 240f), m_offlineBox.Size);
        var right = root.Add(new Widget("rightEntries"));
        right.Place(new Vector2(1f, 0f), new Vector2(-24f, 760f), new Vector2(200f, 460f));
        m_doubleCoin = right.Add(new DoubleCoin(userData, player.GetService<ILevelService>(), scene.doubleCoin, flyLayer));
        m_doubleCoin.Place(new Vector2(0.5f, 0f), Vector2.Zero, m_doubleCoin.Size);
        m_levelProgress.GoldBoxGranted += m_levelBoxGold.Expect;
        Own(m_levelProgress);
        Own(m_levelBoxGold);
        Own(m_doubleCoin);
        Own(m_offlineBox);

        m_bottom = root.Add(new Widget("bottom"));
        m_bottom.Place(new Vector2(0.5f, 1f), s_bottomEnd, new Vector2(1080f, 620f));
        var start = m_bottom.Add(new Button("", ButtonLook.Primary, "StartButton") { CornerRadius = 50f });
        start.Label.SetKey("ui.start");
        start.Label.FontSize = UiStyle.TitleSize * 1.2f;
        start.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(600f, 190f));

        var row = new (string Name, string Key, ButtonLook Look, UiIcon Icon)[]
        {
            ("ShopButton", "ui.shop", ButtonLook.Secondary, UiIcon.Coin),
            ("MatchButton", "ui.pvp", ButtonLook.Danger, UiIcon.Rank),
            ("BossButton", "ui.boss", ButtonLook.Danger, UiIcon.Soldier),
            ("RankButton", "ui.rank", ButtonLook.Secondary, UiIcon.Rank),
        };
        var row2 = new (string Name, string Key, ButtonLook Look, UiIcon Icon)[]
        {
            ("PassButton", "ui.passCheck", ButtonLook.Secondary, UiIcon.Box),
            ("DailyButton", "ui.dailyShop", ButtonLook.Confirm, UiIcon.Gem),
            ("SettingsButton", "ui.settings", ButtonLook.Secondary, UiIcon.None),
        };
        AddRow(row, 200f);
        AddRow(row2, 0f);

        var bindings = new BindingSet<StartupView, StartupViewModel>(this, m_viewModel);
        start.Clicked += bindings.BindCommand(m_viewModel.OnStartBattle);
        Get("ShopButton").Clicked += bindings.BindCommand(m_viewModel.OnShangDian);
        bindings.BindInteraction(m_viewModel.StartBattleRequest, (_, done) =>
        {
            Messenger.Default.Publish(new GotoGameStateMessage(GameState.Battle, refreshLevel: true, this));
            done();
        });
        var levels = new BindingSet<StartupView, UserData>(this, m_viewModel.UserData);
        levels.Bind(nameof(UserData.level), u => u.level, l => m_level.Value = l);

        Get("MatchButton").Clicked += OnMatch;
        Get("SettingsButton").Clicked += OnSettings;
        Get("RankButton").Clicked += OnShowRank;
        Get("DailyButton").Clicked += ShowDaily;
        Get("BossButton").Clicked += OnBoss;
        Get("PassButton").Clicked += OnPassCheck;
        Get("RankButton").Active = HaveLogin();
        root.Add(new AdReadinessWatch(() => HasRewardedVideo(), OnVideoReadiness, "DailyWatch"));
        // A dot on the pass while a reached step waits to be claimed.
        var passTips = Get("PassButton").Add(new Image("passTips") { Shape = ImageShape.Circle, Color = Palette.Red, LineWidth = 4f, LineColor = Palette.White, Active = false });
        passTips.Place(new Vector2(1f, 0f), new Vector2(12f, -12f), new Vector2(44f, 44f));
        int steps = scene.passCheck.stepCount;
        void ShowPassTips() => passTips.Active = Rewards.PassCheckWindowViewModel.NextStepReached(userData, steps);
        levels.Bind(nameof(UserData.level), u => u.level, _ => ShowPassTips())
            .Bind(nameof(UserData.passCheckLevel), u => u.passCheckLevel, _ => ShowPassTips());
    }

    /// <summary>
    /// Searches the whole window by widget name, so the names given in Build must match those asked
    /// for here. An unknown name throws instead of returning null.
    /// </summary>
    public Button Get(string name) => (Button)(Root.Find(name) ?? throw new KeyNotFoundException(name));

    public void OnMatch() => Publish(ShowViewType.MatchView);
    public void OnSettings() => Publish(ShowViewType.SettingsView);
    public void OnShowRank() => Publish(ShowViewType.RankView);
    public void ShowDaily() => Publish(ShowViewType.DailyShop);
    public void OnBoss() => Publish(ShowViewType.BossDialog);
    public void OnPassCheck() => Publish(ShowViewType.PassCheckWindow);

    /// <summary>
    /// Callers that hold the window as IShowableView get the slide. The Show(true) inside Slide
    /// binds to the inherited method, so the two don't call each other.
    /// </summary>
    void IShowableView.Show(bool show) => Slide(show);

    /// <summary>Slides both panels in (then takes presses and checks the one-time tips) or out.</summary>
    public void Slide(bool show)
    {
        if (show)
        {
            Show(true);
            Root.Interactable = false;
            m_offlineBox.Restart();
            m_bottomSlide = HomeWidgets.Slide(m_bottom, s_bottomStart, s_bottomEnd, 0.5f, Ease.OutBack, () => Root.Interactable = true);
            m_topSlide = HomeWidgets.Slide(m_top, s_topStart, s_topEnd, 0.5f, Ease.OutBack);
            int tip = m_viewModel.TakeTip(HaveLogin());
            if (tip >= 0)
            {
                m_tip?.Stop();
                m_tip = Root.After(TipDelay, () => Messenger.Default.Publish(new ShowViewMessage(ShowViewType.PVPTips, tip, this)));
            }
        }
        else
        {
            Root.Interactable = false;
            m_bottomSlide = HomeWidgets.Slide(m_bottom, m_bottom.Position, s_bottomStart, 0.25f, Ease.InBack, () => Hide());
            m_topSlide = HomeWidgets.Slide(m_top, m_top.Position, s_topStart, 0.25f, Ease.InBack);
        }
    }

    private const float RowButtonWidth = 230f;
    private const float RowGap = 20f;

    /// <summary>
    /// Adds the buttons to the bottom panel at x = 0, then lets Arrange spread them sideways. The
    /// top value is the row's distance from the panel's upper edge.
    /// </summary>
    private void AddRow((string Name, string Key, ButtonLook Look, UiIcon Icon)[] buttons, float top)
    {
        var row = new Button[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = m_bottom.Add(new Button("", buttons[i].Look, buttons[i].Name));
            b.Label.SetKey(buttons[i].Key);
            b.Label.FontSize = UiStyle.SmallSize;
            b.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(RowButtonWidth, 120f));
            if (buttons[i].Icon != UiIcon.None)
            {
                var icon = b.Add(Image.ForIcon(buttons[i].Icon, 1, buttons[i].Name + "Icon"));
                icon.Place(new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(70f, 70f));
            }
            row[i] = b;
        }
        Arrange(row);
    }

    /// <summary>Centres the shown buttons of a row, so a hidden one leaves no hole.</summary>
    private static void Arrange(Button[] row)
    {
        int shown = 0;
        foreach (var b in row)
        {
            if (b.Active)
                shown++;
        }
        // Three shown buttons take 3 * 230 + 2 * 20 = 730, which puts their centres at -250, 0 and
        // 250; two take 480 and stand at -125 and 125. The Max keeps an empty row from counting a
        // negative gap.
        float total = shown * RowButtonWidth + Math.Max(0, shown - 1) * RowGap;
        int k = 0;
        foreach (var b in row)
        {
            if (!b.Active)
                continue;
            b.Position = new Vector2(-total / 2f + RowButtonWidth / 2f + k * (RowButtonWidth + RowGap), b.Position.Y);
            // Counts shown buttons only, so a hidden one uses up no place. The height is left as
            // it was.
            k++;
        }
    }

    private void Publish(ShowViewType type) => Messenger.Default.Publish(new ShowViewMessage(type, 0, this));

    /// <summary>
    /// The daily shop button follows the video's readiness, changing only when the two differ. Its
    /// place in the row stays kept, so the buttons beside it never move when it comes or goes.
    /// </summary>
    private void OnVideoReadiness(bool ready)
    {
        var daily = Get("DailyButton");
        if (daily.Active == ready)
            return;
        daily.Active = ready;
    }
}
