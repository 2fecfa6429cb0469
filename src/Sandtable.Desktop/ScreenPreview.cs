using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Ui.Rewards;
using Sandtable.Game.Ui.Shops;
using Sandtable.Game.Ui.Results;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Desktop;

/// <summary>Shows one screen of the core loop on its own, so it can be looked at and pictured.</summary>
internal static class ScreenPreview
{
    /// <summary>The spin window with a hero just won, posing on its stage.</summary>
    public const string SpinHeroPath = "UI/Spin/Hero";

    /// <summary>The spin window with a paid spin started at 0.7 s: the wheel turns, then the won item flies to the panel.</summary>
    public const string SpinSpinPath = "UI/Spin/Spin";

    /// <summary>The spin window on a full grid with a recruiting banner won at 0.7 s: no cell, so the field-full pop-up.</summary>
    public const string SpinFullPath = "UI/Spin/Full";

    /// <summary>
    /// A boss win's hero box as it comes after the win: coins and gems paid just before it shows,
    /// then opened, the won hero posing as its model while the reward lines float.
    /// </summary>
    public const string BoxHeroPath = "UI/LevelBoxOpenView/Hero";

    /// <summary>A soldier box opened, the won soldier posing as its model.</summary>
    public const string BoxSoldierPath = "UI/LevelBoxOpenView/Soldier";

    /// <summary>A rewarded video playing over the home screen.</summary>
    public const string VideoPath = "UI/VideoAd";

    /// <summary>The update dialog over the home screen.</summary>
    public const string UpdatePromptPath = "UI/UpdatePrompt";
    /// <summary>The pass of a player at level 35 who has claimed step 10: claimed, pressable and far steps together.</summary>
    public const string PassReachedPath = "UI/PassCheck/Reached";

    /// <summary>The coin shop scrolled to its end, as the home screen's shop button opens it.</summary>
    public const string ShopEndPath = "UI/JinBiShangDian/End";

    /// <summary>The home screen with gold boxes waiting, cards owned and a double-coin period running.</summary>
    public const string HomeRewardsPath = "UI/Startup/Rewards";

    /// <summary>The army screen with soldier cards of every tier and the card panel open.</summary>
    public const string BattleCardsPath = "UI/Battle/Cards";

    public static void Open(string path, Launcher? launcher = null, IPublisherSdk? publisher = null)
    {
        if (path == VideoPath && publisher != null)
        {
            // Once the home screen is up (and has asked for the first video), a bonus request plays it.
            publisher.LoadRewardedVideo();
            After(RewardedVideo.LoadSeconds + 0.2f, () =>
                Messenger.Default.Publish(new Game.Shell.Messages.ShowRewardAD(ADType.BattleWin, 0, 0, ThirdPartSDK.adScenePVEShengLi)));
            return;
        }
        if (path == UpdatePromptPath && publisher != null)
        {
            After(0.5f, () => publisher.ShowUpdatePrompt(ThirdPartSDKServiceInternal.UpdateMessage, "https://sandtable.example.org/download"));
            return;
        }
        if (path == Game.Platform.SignInWindow.Path)
        {
            // Opened by the outside-account login, not through a template.
            var signIn = new Game.Platform.SignInWindow(Engine.Ui.UiCanvas.Main);
            signIn.Show(false);
            signIn.NameField.Value = "Alice";
            signIn.SecretField.Value = "alice's secret";
            After(0.4f, () => signIn.Root.BringToFront());
            return;
        }
        if (OpenOnline(path, launcher) || OpenThroughRoot(path, launcher))
            return;
        var player = Context.GetContext(Launcher.PlayerContextName)?.GetService<IUserDataService>();
        if (path == HomeRewardsPath)
        {
            if (player != null)
            {
                player.SetLevel(7);
                player.SetBoxRewardLevel(5);
                player.SetLevelBoxGoldCount(2);
                player.SetLevelBoxGoldOpenTime(player.GetNow().AddMinutes(42).Ticks);
                player.SetDoubleCoinCount(3);
                player.SetDoubleCoinRemain(4);
            }
            return;
        }
        string boxVariant = path;
        if (path is BoxHeroPath or BoxSoldierPath)
            path = UiPaths.LevelBoxOpenView;
        bool cards = path == BattleCardsPath;
        if (cards)
        {
            path = BattleView.ResourcePath;
            player?.AddMySoldierData(SoldierType.GongBing, 3, -2);
            player?.AddMySoldierData(SoldierType.QiBing, 2, -2);
            player?.AddMySoldierData(SoldierType.JingYingHuoFaShi, 1, -2);
            player?.AddMySoldierData(SoldierType.AiRenZhanShi, 2, -2);
        }
        bool spinHero = path == SpinHeroPath;
        string spinVariant = path;
        if (spinHero || path == SpinSpinPath || path == SpinFullPath)
            path = SpinWindow.ResourcePath;
        bool passReached = path == PassReachedPath;
        if (passReached)
            path = UiPaths.PassCheck;
        bool shopEnd = path == ShopEndPath;
        if (shopEnd)
            path = UiPaths.JinBiShangDian;
        if (path == BattleView.ResourcePath)
        {
            // The root window's own army screen (camera, grid, the level's army), not a second one over it; then a group is picked.
            After(0.5f, () =>
                Messenger.Default.Publish(new Game.Shell.Messages.GotoGameStateMessage(GameState.Battle, true, launcher)));
            After(1.3f, () =>
            {
                if (launcher?.MainWindow?.BattleView is not BattleView army)
                    return;
                if (cards)
                    army.OnSoldierCardMenu();
                else
                    ShowGroupLabel(army);
            });
            return;
        }
        var locator = new ViewLocator();
        UiTemplates.Register(locator);
        var view = locator.LoadView<View>(path);
        switch (view)
        {
            case BattleHPView hud:
                hud.ViewModel.levelData.myUnitNum = 18;
                hud.ViewModel.levelData.enemyUnitNum = 24;
                hud.Show(0.2f, true, BattleType.PVE);
                hud.ViewModel.levelData.myUnitNum = 13;
                // Two kills just before the picture: one of theirs with its coins, one of ours.
                After(1.1f, () =>
                {
                    KillUI.instance?.NewKill(false, new Vector3(-3f, 0f, 6f));
                    KillUI.instance?.NewKill(true, new Vector3(4f, 0f, -4f));
                });
                break;
            // These come up once the root window has entered its first state, so they stand above the home screen.
            case BattleInfoView info:
                info.ViewModel.levelData.myUnitNum = 42;
                info.ViewModel.levelData.enemyUnitNum = 37;
                After(0.4f, () => info.Show(true));
                break;
            case SpinRewardView panel:
                After(0.4f, () => ShowSpinPanel(panel));
                break;
            case SoldierDetail detail:
                detail.Data = new Game.Shell.Messages.ShowShuXingDialogMessage(SoldierType.JingYingHuoFaShi, 3);
                detail.Create(false);
                After(0.4f, () => detail.Show(false));
                break;
            case SpinWindow spin:
                // The modifiers panel stands beside the wheel, as the root window shows them together.
                spin.Data = locator.LoadView<View>(UiPaths.SpinReward);
                spin.Show(true, BattleType.PVP);
                (spin.Data as SpinRewardView)?.Show(0.3f, true);
                if (spinHero)
                    After(0.7f, () => spin.OnChouBingRequest(new SoldierData(SoldierType.AiRenZhanShi, 5, 17)));
                else if (spinVariant == SpinSpinPath)
                    After(0.7f, spin.ViewModel.OnSpin);
                else if (spinVariant == SpinFullPath && player != null)
                {
                    player.ClearMySoldierData();
                    for (int slot = 0; slot < (BattleZoneProp.instance?.SlotCount ?? 35); slot++)
                        player.AddMySoldierData(SoldierType.JianShi, 1, slot);
                    After(0.7f, () => spin.ViewModel.ValidSpinItem(new SpinItem(SpinItemType.ZhaoMuQi, 1)));
                }
                break;
            case PassCheckWindow pass:
                if (passReached && PlayerService<IUserDataService>() is { } user)
                {
                    user.SetLevel(35);
                    // The level strip's boxes on the way were opened, so none is announced over the pass.
                    user.SetBoxRewardLevel(30);
                    user.SetPassCheckLevel(10);
                }
                pass.Create(false);
                pass.InitState();
                After(0.4f, () => pass.Show(false));
                break;
            case JinBiShangDianWindow shop:
                shop.Create(false);
                shop.InitPos(shopEnd ? Game.Ui.Home.StartupViewModel.ShopSection : Game.Ui.Home.ResourceViewModel.CoinSection);
                After(0.4f, () => shop.Show(false));
                break;
            case HuiShouDialog recycle:
                recycle.Create(false);
                // The army screen's groups stand once the root window has gone there; then one is offered for sale.
                After(0.5f, () =>
                    Messenger.Default.Publish(new Game.Shell.Messages.GotoGameStateMessage(GameState.Battle, true, recycle)));
                After(1.2f, () =>
                {
                    var level = PlayerService<ILevelService>() as LevelService;
                    recycle.InitMessage(level?.activeDragGroups.Count > 0 ? level.activeDragGroups[0] : null);
                    recycle.Show(false);
                });
                break;
            case DailyShopView daily:
                After(0.4f, () => daily.ShowPanel(true));
                break;
            case Game.Platform.SettingDialog settings:
                settings.Show(false);
                settings.InitSettings();
                break;
            case LevelBoxOpenView box when boxVariant == BoxHeroPath:
                // The win's coins and gems, then its hero box a second later, as collecting a boss win goes.
                After(0.4f, () => Messenger.Default.Publish(new ResAddMessage(2100, 1, 40, new Vector3(float.NegativeInfinity, 0f, 0f), 0, false, null, box)));
                After(1.4f, () => box.Show(true, Game.Ui.Rewards.LevelBoxType.HeroBox, 3));
                After(3f, box.OnOpen);
                break;
            case LevelBoxOpenView box when boxVariant == BoxSoldierPath:
                After(0.4f, () => box.Show(true, Game.Ui.Rewards.LevelBoxType.SoliderBox, 2));
                After(3f, box.OnOpen);
                break;
            case LevelBoxOpenView box:
                // A gold box waiting out its cool-down, as the home counter opens it.
                if (player != null)
                {
                    player.SetLevelBoxGoldCount(1);
                    player.SetLevelBoxGoldOpenTime(player.GetNow().AddMinutes(95).Ticks);
                }
                After(0.4f, () => box.Show(true, Game.Ui.Rewards.LevelBoxType.GoldBox, 1));
                break;
            case OfflineRewardWindow offline:
                // Back after an hour and a half away.
                player?.SetLastPlayTime(player.GetNow().AddMinutes(-95).Ticks);
                offline.Create(false);
                After(0.4f, () => offline.Show(false));
                break;
            case Engine.Ui.UiWindow window:
                window.Create(false);
                After(0.4f, () => window.Show(false));
                break;
            case null:
                Log.Error($"No screen at \"{path}\" to show.");
                break;
            default:
                view.SetVisible(true);
                break;
        }
        // The root window brings its home screen up as it enters its first state; the previewed screen goes back on top.
        if (view is Engine.Ui.UiWindow dialog)
            After(0.4f, () => dialog.Root.BringToFront());
        if (view is CanvasView screen)
        {
            After(0.4f, () =>
            {
                screen.Root.BringToFront();
                (screen.Data as CanvasView)?.Root.BringToFront();
            });
        }
    }

    /// <summary>Whether <paramref name="path"/> names a screen this preview can show; anything else ends the run with a clear line.</summary>
    public static bool Knows(string path)
    {
        if (path is VideoPath or UpdatePromptPath or BoxHeroPath or BoxSoldierPath or PassReachedPath or ShopEndPath or HomeRewardsPath or BattleCardsPath or SpinHeroPath or SpinSpinPath or SpinFullPath
            or DesktopHost.LoadingPreviewPath || path == Game.Platform.SignInWindow.Path)
            return true;
        var locator = new ViewLocator();
        UiTemplates.Register(locator);
        return locator.IsRegistered(path);
    }

    /// <summary>
    /// The home screen and resource bar are the root window's own; the result windows and the
    /// not-enough-resources dialog open through it as in play, once it has entered the home screen.
    /// </summary>
    private static bool OpenThroughRoot(string path, Launcher? launcher)
    {
        if (path is not (UiPaths.Startup or UiPaths.ResourceView or UiPaths.ShengLi or UiPaths.ShiBai or UiPaths.ResourceWarning))
            return false;
        OnRootWindow(path, launcher, main =>
        {
            switch (path)
            {
                case UiPaths.ResourceView:
                    // The bar on its own, without the home screen's buttons.
                    main.StartupView?.SetVisible(false);
                    break;
                // A shown result was never won: ending the run must not collect it.
                case UiPaths.ShengLi:
                    main.OpenWindow(path, null, w =>
                    {
                        (w as WinWindow)?.Init(340, 20, BattleType.PVE, Game.Ui.Rewards.LevelBoxType.None, 1, 100, 0);
                        (w as ResultWindow)?.ViewModel.Detach();
                    });
                    break;
                case UiPaths.ShiBai:
                    main.OpenWindow(path, null, w =>
                    {
                        (w as LoseWindow)?.Init(120, 0, BattleType.PVE, 50, 0);
                        (w as ResultWindow)?.ViewModel.Detach();
                    });
                    break;
                case UiPaths.ResourceWarning:
                    main.OpenWindow(path, true, w => (w as Game.Ui.Home.ResourceWarningDialog)?.Init(true));
                    break;
            }
        });
        return true;
    }

    /// <summary>Runs <paramref name="open"/> once the root window has entered the home screen.</summary>
    private static void OnRootWindow(string path, Launcher? launcher, Action<MainWindow> open) =>
        After(0.45f, () =>
        {
            if (launcher?.MainWindow is { } main)
                open(main);
            else
                Log.Error($"No screen at \"{path}\" to show: the root window is not open.");
        });

    // Preview steps that only wait run on the scene's scheduler.
    private static void After(float seconds, Action step) => RoutineScheduler.Main.After(seconds, () => TweenManager.Default.RunAsCallback(step));

    private static T? PlayerService<T>() where T : class =>
        Context.GetContext(LevelService.PlayerContextName)?.GetService<T>();

    /// <summary>
    /// The match, rank, boss, tips, warning and promotion windows open through the root window as
    /// in play, once it has entered the home screen; a boss warning shows its first boss.
    /// </summary>
    private static bool OpenOnline(string path, Launcher? launcher)
    {
        if (path is not (UiPaths.Match or UiPaths.Rank or UiPaths.BossView or UiPaths.PVPTips or UiPaths.PVPWarning or UiPaths.JinJi))
            return false;
        OnRootWindow(path, launcher, main =>
        {
            var message = path switch
            {
                UiPaths.Match => new ShowViewMessage(ShowViewType.MatchView),
                UiPaths.Rank => new ShowViewMessage(ShowViewType.RankView),
                UiPaths.BossView => new ShowViewMessage(ShowViewType.BossDialog),
                UiPaths.PVPTips => new ShowViewMessage(ShowViewType.PVPTips, (int)PVPTipsType.PVP),
                UiPaths.PVPWarning => new ShowViewMessage(ShowViewType.PVPWarning, (int)PVPTipsType.Boss1),
                _ => new ShowViewMessage(ShowViewType.JingJi, 5 * 3 + 5),
            };
            // The match and rank routes ask for a level and a login first; the preview shows the window itself.
            if (path is UiPaths.Match or UiPaths.Rank)
                main.OpenWindow(path, path == UiPaths.Rank ? RankWindow.Top : null);
            else
                Messenger.Default.Publish(message);
        });
        return true;
    }

    private static void ShowGroupLabel(BattleView army)
    {
        var level = Context.GetContext(LevelService.PlayerContextName)?.GetService<ILevelService>() as LevelService;
        if (level == null)
            return;
        if (level.activeDragGroups.Count == 0)
            return;
        DragGroup group = level.activeDragGroups[level.activeDragGroups.Count / 2];
        var tips = GetSoldierTips.instance;
        army.UnitLevelTips.Show(tips?.GetSoldierColor(group.type) ?? Engine.Ui.UiColor.White, group.node,
            tips?.GetSoldierName(group.type) ?? "", group.level, group.height);
        army.UnitLevelTips.ShowHuiShou(true);
    }

    private static void ShowSpinPanel(SpinRewardView panel)
    {
        var wheel = new SpinInitData();
        SpinItemType[] kinds =
        [
            SpinItemType.JinBi, SpinItemType.TianShenHuYou, SpinItemType.GongJiJiaSu, SpinItemType.YiDongJiaSu,
            SpinItemType.ZhaoMuQi, SpinItemType.ShiQiGaoZhang, SpinItemType.JiNengTiSu, SpinItemType.JinBi,
        ];
        for (int i = 0; i < kinds.Length; i++)
            wheel.items[i] = new SpinItem(kinds[i], 0) { index = i };
        panel.InitSpin(wheel);
        var data = panel.ViewModel.levelData;
        data.jinBiSpin = 3;
        data.tianShenHuYouSpin = 85;
        data.gongJiJiaSu = 45;
        data.yiDongJiaSuSpin = 25;
        data.shiQiGaoZhangSpin = 65;
        data.zhaoMuQiSpin = 1;
        panel.Show(0f, true);
        After(0.6f, () => panel.OnTouched(new SpinTips(SpinItemType.GongJiJiaSu)));
    }
}
