using System.Collections;
using System.Globalization;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Results;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell;

/// <summary>
/// The root window, opened once at boot and never closed. It builds the long-lived screens,
/// owns the game state machine (requests arrive as <see cref="GotoGameStateMessage"/>; a quarter
/// of a second after creation it enters <see cref="GameState.Startup"/> by itself), runs the
/// timed battle start and result sequences, and opens the short-lived windows other screens ask
/// for. A window that cannot be opened is logged as a warning and the game goes on without it.
/// </summary>
public class MainWindow : Window
{
    public const string ResourcePath = "UI/Main";

    /// <summary>Game-time delay between creation and entering the home screen.</summary>
    public const float StartupDelay = 0.25f;

    /// <summary>Seconds between the end of a battle and its result window.</summary>
    public const float ResultDelay = 1f;

    /// <summary>Seconds a watched battle's end stays on screen before the home screen comes back.</summary>
    public const float WatchEndDelay = 3f;

    /// <summary>Level from which PVP matching opens.</summary>
    public const int PvpLevel = 30;

    public const string LevelEventFormat = "Level:{0:D}";

    private static readonly string[] s_preloaded =
    [
        UiPaths.ShengLi, UiPaths.ShiBai, UiPaths.JinBiShangDian, UiPaths.ResourceWarning, UiPaths.HuiShouDialog, UiPaths.Match,
    ];

    private IViewLocator? m_viewLocator;
    private ILevelService? m_levelService;
    private IUserDataService? m_userDataService;
    private IThirdPartSDKService? m_thirdPartSDKService;
    private MainViewModel? m_viewModel;
    private GameState m_gameState;

    private View? m_startupView;
    private View? m_battleView;
    private View? m_battleInfoView;
    private View? m_resourceView;
    private View? m_spinView;
    private View? m_battleHPView;
    private View? m_spinRewardView;
    private View? m_levelBoxOpenView;
    private View? m_dailyShopView;

    private readonly List<View> m_children = new();
    private Routine? m_sequence;
    private bool m_watchStart;
    private bool m_watching;

    /// <summary>Raised after a state change with the old and the new state.</summary>
    public event Action<GameState, GameState>? StateChanged;

    /// <summary>A level event for analytics: the key and whether it starts, finishes (true) or fails (false) the level.</summary>
    public event Action<string, bool?>? LevelEvent;

    public GameState CurrentState => m_gameState;

    /// <summary>Whether the battle on screen is a watched one (a watched level or a replay) that pays nothing.</summary>
    public bool Watching => m_watching;

    public IViewLocator? ViewLocator => m_viewLocator;
    public ILevelService? LevelService => m_levelService;
    public IUserDataService? UserDataService => m_userDataService;
    public IThirdPartSDKService? ThirdPartSDKService => m_thirdPartSDKService;
    public MainViewModel? ViewModel => m_viewModel;

    /// <summary>Whether the online-services client has an authenticated local user; boot points it at the client.</summary>
    public Func<bool> IsAuthenticated { get; set; } = static () => false;

    /// <summary>Clips played at the end of a battle (none when empty).</summary>
    public string? winAudio { get; set; } = SoundNames.Win;
    public string? loseAudio { get; set; } = SoundNames.Lose;

    public View? StartupView => m_startupView;
    public View? BattleView => m_battleView;
    public View? ResourceView => m_resourceView;
    public View? SpinView => m_spinView;
    public View? BattleHPView => m_battleHPView;

    /// <summary>The long-lived screens in creation order.</summary>
    public IReadOnlyList<View> Children => m_children;

    /// <summary>The container short-lived windows open in.</summary>
    public WindowContainer? WindowManager => Container;

    protected override void OnCreate(bool ignoreAnimation)
    {
        var playerContext = Context.GetContext(Launcher.PlayerContextName);
        m_levelService = playerContext?.GetService<ILevelService>();
        m_userDataService = playerContext?.GetService<IUserDataService>();
        m_thirdPartSDKService = playerContext?.GetService<IThirdPartSDKService>();
        m_viewLocator = Context.GetApplicationContext().GetService<IViewLocator>();
        m_viewModel = new MainViewModel(m_levelService);

        m_startupView = LoadChild(UiPaths.Startup);
        m_battleView = LoadChild(UiPaths.Battle);
        m_battleInfoView = LoadChild(UiPaths.BattleInfo);
        m_resourceView = LoadChild(UiPaths.ResourceView);
        m_spinView = LoadChild(UiPaths.Spin);
        m_battleHPView = LoadChild(UiPaths.BattleHP);
        m_spinRewardView = LoadChild(UiPaths.SpinReward);
        // The spin window lists its wheel on the modifier panel.
        if (m_spinView != null)
            m_spinView.Data = m_spinRewardView;
        m_levelBoxOpenView = LoadChild(UiPaths.LevelBoxOpenView);
        // Shows itself while saves fail, from the start when the saved copy could not be read.
        (LoadChild(UiPaths.SaveWarning) as Ui.Home.SaveWarningView)?.Refresh();
        m_dailyShopView = LoadChild(UiPaths.DailyShop, create: false);
        // The interface references every screen shares, once the screens that hold them exist.
        var resources = m_resourceView as ResourceView;
        _ = new Ui.Hud.UIRefInstance(resources?.FlyRoot, (m_battleView as Ui.Hud.BattleView)?.UnitLevelTips,
            rankEffect: resources?.RankEffect);

        // All live as long as the window: Own disposes them with it.
        var bus = Messenger.Default;
        Own(bus.Subscribe<GotoGameStateMessage>(OnGotoGameState));
        Own(bus.Subscribe<ShowViewMessage>(OnShowView));
        Own(bus.Subscribe<ShowShopWindowMessage>(m => OpenWindow(UiPaths.JinBiShangDian, m.initScrollPos,
            w => (w as Ui.Shops.JinBiShangDianWindow)?.InitPos(m.initScrollPos))));
        Own(bus.Subscribe<ShowResourceWarningDialogMessage>(m => OpenWindow(UiPaths.ResourceWarning, m.coin,
            w => (w as ResourceWarningDialog)?.Init(m.coin))));
        Own(bus.Subscribe<ShowHuiShouDialogMessage>(m => OpenWindow(UiPaths.HuiShouDialog, m.dragGroup,
            w => (w as Ui.Shops.HuiShouDialog)?.InitMessage(m.dragGroup))));
        Own(bus.Subscribe<ShowShuXingDialogMessage>(m => OpenWindow(UiPaths.SoldierDetail, m)));
        Own(bus.Subscribe<DailyShopRewardMessage>(OnDailyShopReward));
        Own(bus.Subscribe<BingBornMessage>(m => RoutineScheduler.Main.Start(Summon(m.soldierData))));
        Own(new RoutineHandle(RoutineScheduler.Main.Start(EnterStartupLater())));
        foreach (var child in m_children)
            Own(child);
        m_gameState = GameState.None;

        // Preloading means only checking the templates are there; they are built when opened.
        foreach (string path in s_preloaded)
        {
            if (m_viewLocator is Engine.Mvvm.ViewLocator locator && !locator.IsRegistered(path))
                Log.Warning($"MainWindow: no template at \"{path}\" to preload.");
        }
    }

    /// <summary>
    /// Puts a battle that only shows (a watched level, a replay) on screen as a battle: the home
    /// screen goes, the battle camera and HUD come. <paramref name="start"/> sets the battle up and
    /// starts it; false when it could not, and nothing else changes. Its end comes through
    /// <see cref="WatchEnded"/>: <see cref="GameState.BattleOver"/> without a result window, then home.
    /// </summary>
    public bool Watch(BattleType type, Func<bool> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        GameState state = type switch
        {
            BattleType.PVP => GameState.PVPBattle,
            BattleType.Boss => GameState.BossBattle,
            _ => GameState.PVEBattle,
        };
        // A battle of the same kind on screen is left first, so entering the state shows this one.
        if (m_gameState == state)
            GotoState(GameState.Startup, null);
        if (!start())
            return false;
        m_watchStart = true;
        GotoState(state, null);
        return true;
    }

    /// <summary>The watched battle has ended: its end stays on screen a moment, then the home screen comes back.</summary>
    public void WatchEnded(bool win)
    {
        if (!m_watching)
            return;
        m_watching = false;
        GotoState(GameState.BattleOver, null);
        string? clip = win ? winAudio : loseAudio;
        if (!string.IsNullOrEmpty(clip))
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(clip));
        m_sequence = RoutineScheduler.Main.Start(Later(WatchEndDelay, () => GotoState(GameState.Startup, null)));
    }

    /// <summary>The back key: pauses a battle, or resumes a paused one.</summary>
    public bool Back() => (m_battleHPView as Ui.Hud.BattleHPView)?.Back() ?? false;

    /// <summary>Moves to <paramref name="state"/>; asking for the current state changes nothing.</summary>
    public void GotoState(GameState state, GotoGameStateMessage? message)
    {
        if (state == m_gameState)
            return;
        GameState old = m_gameState;
        LeaveState(old);
        EnterState(state, message);
        StateChanged?.Invoke(old, state);
    }

    protected virtual void LeaveState(GameState old)
    {
        switch (old)
        {
            case GameState.Startup:
                ShowView(m_startupView, false);
                break;
            case GameState.Battle:
                ShowView(m_battleView, false);
                ShowView(m_battleInfoView, false);
                if (m_levelService is LevelService service)
                    service.touchDown.Enabled = false;
                DragGroup.currSelected?.DoDeselect();
                break;
            case GameState.PVESpin:
            case GameState.PVPSpin:
            case GameState.BossSpin:
                ShowBattleView(m_spinView, false, SpinType(old));
                ShowSpinReward(false, top: true);
                break;
            case GameState.PVEBattle:
            case GameState.PVPBattle:
            case GameState.BossBattle:
                // A start sequence still running must not start a battle the player has left.
                StopSequence();
                ShowBattleView(m_battleHPView, false, BattleTypeOf(old));
                ShowSpinReward(false, top: false);
                break;
        }
    }

    protected virtual void EnterState(GameState state, GotoGameStateMessage? message)
    {
        m_gameState = state;
        TipsFollow(state);
        switch (state)
        {
            case GameState.Startup:
                StopSequence();
                m_watching = false;
                m_levelService?.StartShowLevel();
                ShowView(m_startupView, true);
                ShowView(m_resourceView, true);
                (m_resourceView as ResourceView)?.ShowSoliderRes(true);
                Camera(CameraType.Startup);
                Music(BGMType.StartupView);
                ShowGrid(false);
                break;
            case GameState.Battle:
                (m_resourceView as ResourceView)?.ShowSoliderRes(false);
                ShowView(m_battleView, true);
                ShowView(m_battleInfoView, true);
                ShowGrid(true);
                Camera(CameraType.BattleView);
                if (m_levelService is LevelService service)
                    service.touchDown.Enabled = true;
                Music(BGMType.BattleView);
                if (message?.refreshLevel == true && m_userDataService != null)
                    m_levelService?.StartLevel(m_userDataService.GetLevel());
                break;
            case GameState.PVESpin:
                ShowBattleView(m_spinView, true, BattleType.PVE);
                ShowSpinRewardLater(0.3f, top: true);
                break;
            case GameState.PVPSpin:
                ShowBattleView(m_spinView, true, BattleType.PVP);
                ShowSpinRewardLater(0.3f, top: true);
                m_levelService?.StartPVP(message?.soldierDataList?.list ?? new List<SoldierData>());
                (m_resourceView as ResourceView)?.ShowSoliderRes(false);
                Camera(CameraType.BattleView);
                break;
            case GameState.BossSpin:
                ShowBattleView(m_spinView, true, BattleType.Boss);
                if (message != null)
                    m_levelService?.StartBossLevel(message.bossType, message.bossLevel, message.bossCoin, message.bossHPAdd, message.bossWinHeroLevel);
                (m_resourceView as ResourceView)?.ShowSoliderRes(false);
                Camera(CameraType.BattleView);
                break;
            case GameState.PVEBattle:
            case GameState.PVPBattle:
            case GameState.BossBattle:
                Music(BGMType.StartBattle);
                StopSequence();
                if (m_watchStart)
                {
                    m_watchStart = false;
                    ShowWatch(BattleTypeOf(state));
                }
                else
                    m_sequence = RoutineScheduler.Main.Start(StartSequence(BattleTypeOf(state)));
                break;
            case GameState.BattleOver:
                Music(BGMType.StartupView, 2f);
                if (message != null)
                    m_sequence = RoutineScheduler.Main.Start(ResultSequence(message, ResultDelay));
                break;
        }
    }

    /// <summary>Opens the window at <paramref name="path"/> with its opening animation; false (with a warning) when it cannot.</summary>
    /// <param name="data">What the window is initialised with; it reads it from <see cref="View.Data"/>.</param>
    /// <param name="shown">What runs once the window is up (a window that loads its state after showing).</param>
    public bool OpenWindow(string path, object? data = null, Action<Window>? init = null, Action<Window>? shown = null)
    {
        try
        {
            if (m_viewLocator == null || Container == null)
                throw new InvalidOperationException("the main window has no view locator or window manager");
            if (m_viewLocator is Engine.Mvvm.ViewLocator locator && !locator.IsRegistered(path))
                throw new InvalidOperationException("no template is registered there");
            var window = m_viewLocator.LoadWindow<Window>(Container, path)
                ?? throw new InvalidOperationException("the template could not be built");
            window.Data = data;
            window.Create(false);
            init?.Invoke(window);
            window.Show(false);
            shown?.Invoke(window);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Open window \"{path}\" failed: {e.Message}");
            return false;
        }
    }

    private void OnGotoGameState(GotoGameStateMessage message) => GotoState(message.gameState, message);

    private void OnShowView(ShowViewMessage message)
    {
        switch (message.type)
        {
            case ShowViewType.MatchView:
                if ((m_userDataService?.GetLevel() ?? 0) < PvpLevel)
                    OpenWindow(UiPaths.PVPWarning, PVPTipsType.PVP);
                else if (IsAuthenticated())
                    OpenWindow(UiPaths.Match);
                else
                    OpenWindow(UiPaths.Login);
                break;
            case ShowViewType.SettingsView:
                OpenWindow(UiPaths.Setting, shown: w => (w as SettingDialog)?.InitSettings());
                break;
            case ShowViewType.RankView:
                if (IsAuthenticated())
                    OpenWindow(UiPaths.Rank, RankWindow.Top);
                else
                    OpenWindow(UiPaths.Login);
                break;
            case ShowViewType.OpenLevelBoxIronView:
                OpenLevelBox(LevelBoxType.IronBox, 1);
                break;
            case ShowViewType.OpenLevelBoxGoldView:
                OpenLevelBox(LevelBoxType.GoldBox, 1);
                break;
            case ShowViewType.OpenSoldierBoxGoldView:
                OpenLevelBox(LevelBoxType.SoliderBox, 1);
                break;
            case ShowViewType.OpenHeroBoxGoldView:
                OpenLevelBox(LevelBoxType.HeroBox, message.intValue_1);
                break;
            case ShowViewType.JingJi:
                OpenWindow(UiPaths.JinJi, message.intValue_1, w => (w as JinJiWindow)?.Init(message.intValue_1));
                break;
            case ShowViewType.Offline:
                OpenWindow(UiPaths.OfflineReward, null, w => (w as OfflineRewardWindow)?.Init());
                break;
            case ShowViewType.LevelGoldBoxGet:
                OpenWindow(UiPaths.LevelBoxGet);
                break;
            case ShowViewType.UseDoubleCoin:
                OpenWindow(UiPaths.DoubleCoinUse);
                break;
            case ShowViewType.PVPTips:
                OpenWindow(UiPaths.PVPTips, (PVPTipsType)message.intValue_1, w => (w as PVPTipsDialog)?.Init(PVPTipsTexts.From(message.intValue_1)));
                break;
            case ShowViewType.PVPWarning:
                OpenWindow(UiPaths.PVPWarning, (PVPTipsType)message.intValue_1, w => (w as PVPWarningDialog)?.Init(PVPTipsTexts.From(message.intValue_1)));
                break;
            case ShowViewType.DailyShop:
                if (m_dailyShopView == null)
                    Log.Warning($"Open window \"{UiPaths.DailyShop}\" failed: the view was not built");
                else
                    ShowView(m_dailyShopView, true);
                break;
            case ShowViewType.BossDialog:
                OpenWindow(UiPaths.BossView, null, w => (w as BossDialog)?.Init());
                break;
            case ShowViewType.PassCheckWindow:
                OpenWindow(UiPaths.PassCheck, null, w => (w as PassCheckWindow)?.InitState());
                break;
            default:
                Log.Warning($"MainWindow: no route for view {message.type}.");
                break;
        }
    }

    private void OpenLevelBox(LevelBoxType box, int soldierLevel)
    {
        if (m_levelBoxOpenView == null)
        {
            Log.Warning($"Open window \"{UiPaths.LevelBoxOpenView}\" failed: the view was not built");
            return;
        }
        if (m_levelBoxOpenView is LevelBoxOpenView opening)
            opening.Show(true, box, soldierLevel);
        else
            Log.Warning($"Open window \"{UiPaths.LevelBoxOpenView}\" failed: the view there is not a box view");
    }

    /// <summary>A video's daily reward pays whether or not the panel is up.</summary>
    private void OnDailyShopReward(DailyShopRewardMessage message)
    {
        if (m_userDataService == null)
        {
            Log.Warning($"MainWindow: daily shop reward {message.type} has no player data to pay into");
            return;
        }
        new DailyShop(m_userDataService, SceneData.Current().dailyShop).Pay(message.type, this);
    }

    private IEnumerator EnterStartupLater()
    {
        yield return new WaitForSeconds(StartupDelay);
        GotoState(GameState.Startup, null);
    }

    private IEnumerator StartSequence(BattleType type)
    {
        // The half second is the help's, whether or not a free cell took its hero.
        if (m_userDataService?.GetGhostHelp() == true)
        {
            GhostHelp();
            yield return new WaitForSeconds(0.5f);
        }
        if (type == BattleType.PVE && m_userDataService != null)
            ReportLevel(null);

        ShowGrid(false);
        Camera(CameraType.StartBattle);
        if (type != BattleType.Boss)
        {
            RoutineScheduler.Main.Start(Later(0.75f, () => ShowBattleView(m_battleHPView, true, type)));
            ShowView(m_resourceView, false);
            ShowSpinRewardLater(0.5f, top: false);
        }
        else
        {
            ShowView(m_resourceView, false);
        }
        yield return new WaitForSeconds(0.5f);

        m_sequence = null;
        switch (type)
        {
            case BattleType.PVE:
                m_levelService?.StartBattle();
                break;
            case BattleType.PVP:
                m_levelService?.StartPVPBattle();
                break;
            default:
                m_levelService?.StartBossBattle();
                RoutineScheduler.Main.Start(Later(0.25f, () => ShowBattleView(m_battleHPView, true, BattleType.Boss)));
                break;
        }
    }

    /// <summary>A watched battle is already fighting: no spin, no ghost help, no level report.</summary>
    private void ShowWatch(BattleType type)
    {
        m_watching = true;
        ShowGrid(false);
        ShowView(m_resourceView, false);
        Camera(CameraType.StartBattle);
        // The HUD takes its starting counts from the battle's first steps.
        RoutineScheduler.Main.Start(Later(0.25f, () => ShowBattleView(m_battleHPView, true, type)));
    }

    /// <summary>A temporary level-5 hero in the first free cell; false when the field is full.</summary>
    private bool GhostHelp()
    {
        int slot = m_levelService?.GetEmptySlot() ?? -1;
        if (slot == -1)
            return false;
        var data = new SoldierData(SoldierTypeGenerator.RandomHero(), 5, slot);
        m_levelService!.AddSoldierInLevel(data, true, 0.5f);
        Messenger.Default.Publish(new BingBornMessage(data, this));
        return true;
    }

    private IEnumerator Summon(SoldierData data)
    {
        var position = BattleZoneProp.instance?.GetUnitPos(data.slot, true) ?? System.Numerics.Vector3.Zero;
        VFXObjectPool.instance?.PlayCallVFX(position, 0.5f);
        yield return new WaitForSeconds(0.5f);
        VFXObjectPool.instance?.PlayBornVFX(position);
        Ui.Hud.GetSoldierTips.instance?.NewGetSoldierTips(data.type, data.level, 1f);
        if (SFXManager.BingBornClip is { Length: > 0 } clip)
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(clip));
    }

    private IEnumerator ResultSequence(GotoGameStateMessage message, float delay)
    {
        string? clip = message.win ? winAudio : loseAudio;
        if (!string.IsNullOrEmpty(clip))
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(clip));
        if (message.battleOverType == BattleType.PVE && m_userDataService != null)
            ReportLevel(message.win);
        yield return new WaitForSeconds(delay);
        m_sequence = null;
        if (m_gameState != GameState.BattleOver)
            yield break;
        if (message.win)
        {
            OpenWindow(UiPaths.ShengLi, message, w => (w as WinWindow)?.Init(message.coin, message.gem, message.battleOverType,
                message.bossWinLevelBox, message.bossWinHeroLevel, message.bonusCoin, message.rankScore, message.doubleCoin));
        }
        else
        {
            OpenWindow(UiPaths.ShiBai, message, w => (w as LoseWindow)?.Init(message.coin, message.gem, message.battleOverType,
                message.bonusCoin, message.rankScore, message.doubleCoin));
        }
    }

    /// <summary>The PVE level event to analytics: started (null), won (true) or lost (false).</summary>
    private void ReportLevel(bool? won)
    {
        string key = string.Format(CultureInfo.InvariantCulture, LevelEventFormat, m_userDataService!.GetLevel());
        switch (won)
        {
            case null:
                m_thirdPartSDKService?.StartLevel(key);
                break;
            case true:
                m_thirdPartSDKService?.FinishLevel(key);
                break;
            default:
                m_thirdPartSDKService?.FailLevel(key);
                break;
        }
        LevelEvent?.Invoke(key, won);
    }

    /// <summary>Runs the action after a while, unless the game has left the state it was asked in.</summary>
    private IEnumerator Later(float seconds, Action action)
    {
        GameState state = m_gameState;
        yield return new WaitForSeconds(seconds);
        if (m_gameState == state)
            action();
    }

    private void ShowSpinRewardLater(float seconds, bool top) =>
        RoutineScheduler.Main.Start(Later(seconds, () => ShowSpinReward(true, top)));

    private void ShowSpinReward(bool show, bool top)
    {
        if (m_spinRewardView is ITopShowableView panel)
            panel.Show(show, top);
        else
            ShowView(m_spinRewardView, show);
    }

    private void StopSequence()
    {
        m_sequence?.Stop();
        m_sequence = null;
    }

    private View? LoadChild(string path, bool create = true)
    {
        View? view = null;
        try
        {
            if (m_viewLocator is Engine.Mvvm.ViewLocator locator && !locator.IsRegistered(path))
                throw new InvalidOperationException("no template is registered there");
            view = m_viewLocator?.LoadView<View>(path) ?? throw new InvalidOperationException("the template could not be built");
            if (view is Window window)
            {
                if (create)
                    window.Create(true);
            }
            view.SetVisible(false);
            m_children.Add(view);
        }
        catch (Exception e)
        {
            Log.Warning($"MainWindow: view \"{path}\" not built: {e.Message}");
            view?.Dispose();
            return null;
        }
        return view;
    }

    private static void ShowView(View? view, bool show)
    {
        if (view == null)
            return;
        if (view is IShowableView showable)
            showable.Show(show);
        else if (view is Ui.Hud.BattleView army)
            army.Show(show);
        else if (view is Window window)
        {
            if (show)
                window.Show(false);
            else
                window.Hide();
        }
        else
            view.SetVisible(show);
    }

    private static void ShowBattleView(View? view, bool show, BattleType type)
    {
        if (view is IBattleShowableView battleView)
            battleView.Show(show, type);
        else if (view is Ui.Spin.SpinWindow spin)
            spin.Show(show, type);
        else if (view is Ui.Hud.BattleHPView hud)
            hud.Show(0f, show, type);
        else
            ShowView(view, show);
    }

    private static void Camera(CameraType type) => CameraSystem.instance?.TranslateTo(type);

    // Floating tips take the free room of the screen each state shows.
    private static void TipsFollow(GameState state)
    {
        var tips = Ui.Hud.GetSoldierTips.instance;
        if (tips == null)
            return;
        switch (state)
        {
            case GameState.Startup:
            case GameState.BattleOver:
                tips.UsePath(Ui.Hud.GetSoldierTips.HomePath);
                break;
            case GameState.PVESpin:
            case GameState.PVPSpin:
            case GameState.BossSpin:
                tips.UsePath(Ui.Hud.GetSoldierTips.SpinPath);
                break;
            default:
                tips.UsePath(Ui.Hud.GetSoldierTips.ArmyPath);
                break;
        }
    }

    private static void Music(BGMType type, float wait = 0f) => BGMPlayer.instance?.PlayBGM(type, wait);

    private static void ShowGrid(bool show) => BattleZoneProp.instance?.ShowGrid(show);

    private static BattleType SpinType(GameState state) => state switch
    {
        GameState.PVPSpin => BattleType.PVP,
        GameState.BossSpin => BattleType.Boss,
        _ => BattleType.PVE,
    };

    private static BattleType BattleTypeOf(GameState state) => state switch
    {
        GameState.PVPBattle => BattleType.PVP,
        GameState.BossBattle => BattleType.Boss,
        _ => BattleType.PVE,
    };

    /// <summary>Stops the pending start-up wait if the window goes away first.</summary>
    private sealed class RoutineHandle(Routine routine) : IDisposable
    {
        public void Dispose() => routine.Stop();
    }
}
