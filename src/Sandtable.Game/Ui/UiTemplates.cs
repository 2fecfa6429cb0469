/*
 * Fills a ViewLocator with factories, each stored under the resource path its view type exposes,
 * so views can be built by path. Register runs the group methods one after another, and each group
 * only hands over lambdas: no view is constructed and no service looked up until a lambda is
 * invoked. At that point the private helpers fetch constructor arguments from the player context
 * or the application context. Registration can therefore run before those contexts are filled, but
 * the services a view requires must be in place by the time its factory runs.
 */
namespace Sandtable.Game.Ui;

using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;

/// <summary>Window and view templates by resource path.</summary>
public static class UiTemplates
{
    /// <summary>
    /// A new group method takes effect through this call only once it is added to the list below.
    /// </summary>
    public static void Register(ViewLocator locator)
    {
        RegisterCoreLoopA(locator);
        RegisterCoreLoopB(locator);
        RegisterShops(locator);
        RegisterSettings(locator);
        RegisterOnline(locator);
        RegisterRewards(locator);
    }

    /// <summary>Settings and login.</summary>
    public static void RegisterSettings(ViewLocator locator)
    {
        // The user data service is required and its absence throws, while the SDK argument may be
        // null, so the dialog has to accept null there.
        locator.Register(SettingDialog.Path, () =>
            new SettingDialog(PlayerService<IUserDataService>(), PlayerSdk()));
        locator.Register(LoginDialog.Path, () =>
            new LoginDialog(PlayerSdk()));
    }

    /// <summary>The windows that lead into PVP and boss battles and show the player's standing.</summary>
    public static void RegisterOnline(ViewLocator locator)
    {
        locator.Register(Results.MatchWindow.Path, () => new Results.MatchWindow());
        locator.Register(Results.PVPTipsDialog.Path, () => new Results.PVPTipsDialog());
        locator.Register(Results.PVPWarningDialog.Path, () => new Results.PVPWarningDialog());
        locator.Register(Results.BossDialog.Path, () => new Results.BossDialog());
        locator.Register(Results.RankWindow.Path, () => new Results.RankWindow());
        locator.Register(Results.JinJiWindow.Path, () => new Results.JinJiWindow());
    }

    /// <summary>The pass, the daily shop, the coin shop and the recycle dialog.</summary>
    public static void RegisterShops(ViewLocator locator)
    {
        locator.Register(Rewards.PassCheckWindow.Path, () => new Rewards.PassCheckWindow());
        locator.Register(Rewards.DailyShopView.Path, () => new Rewards.DailyShopView());
        locator.Register(Shops.JinBiShangDianWindow.Path, () => new Shops.JinBiShangDianWindow());
        locator.Register(Shops.HuiShouDialog.Path, () => new Shops.HuiShouDialog());
    }

    /// <summary>Level boxes, double-coin cards and the offline reward.</summary>
    public static void RegisterRewards(ViewLocator locator)
    {
        // SceneData.Current() is called inside the factory, so the view gets the levelBoxes
        // present when it is built, not those at registration.
        locator.Register(Rewards.LevelBoxOpenView.ResourcePath, () =>
            new Rewards.LevelBoxOpenView(PlayerService<IUserDataService>(),
                PlayerSdk(), SceneData.Current().levelBoxes));
        locator.Register(Rewards.LevelBoxGetWindow.Path, () => new Rewards.LevelBoxGetWindow());
        locator.Register(Rewards.UseDoubleCoinWindow.Path, () => new Rewards.UseDoubleCoinWindow());
        locator.Register(Rewards.OfflineRewardWindow.Path, () => new Rewards.OfflineRewardWindow());
    }

    /// <summary>
    /// Only SaveWarningView needs the player context here; the other factories pass no arguments
    /// and look up no service.
    /// </summary>
    public static void RegisterCoreLoopA(ViewLocator locator)
    {
        locator.Register(Home.StartupView.Path, () => new Home.StartupView());
        locator.Register(Home.ResourceView.Path, () => new Home.ResourceView());
        locator.Register(Home.ResourceWarningDialog.Path, () => new Home.ResourceWarningDialog());
        locator.Register(Home.SaveWarningView.Path, () => new Home.SaveWarningView(PlayerService<IUserDataService>()));
        locator.Register(Results.WinWindow.Path, () => new Results.WinWindow());
        locator.Register(Results.LoseWindow.Path, () => new Results.LoseWindow());
    }

    /// <summary>
    /// SoldierDetail needs just the application context; the other factories in this group throw
    /// without a player context.
    /// </summary>
    public static void RegisterCoreLoopB(ViewLocator locator)
    {
        // Arguments are evaluated left to right, so with several services missing the exception
        // names the first: user data, then game data, then level.
        locator.Register(Hud.BattleView.ResourcePath, () =>
            new Hud.BattleView(PlayerService<IUserDataService>(), AppService<IGameDataService>(), PlayerService<ILevelService>(),
                PlayerSdk()));
        locator.Register(Hud.BattleHPView.ResourcePath, () => new Hud.BattleHPView(PlayerService<ILevelService>()));
        locator.Register(Hud.BattleInfoView.ResourcePath, () => new Hud.BattleInfoView(PlayerService<ILevelService>()));
        locator.Register(Spin.SpinRewardView.ResourcePath, () => new Spin.SpinRewardView(PlayerService<ILevelService>()));
        locator.Register(Hud.SoldierDetail.ResourcePath, () => new Hud.SoldierDetail(AppService<IGameDataService>()));
        locator.Register(Spin.SpinWindow.ResourcePath, () =>
            new Spin.SpinWindow(AppService<IGameDataService>(), PlayerService<IUserDataService>(), PlayerService<ILevelService>(),
                PlayerSdk()));
    }

    /// <summary>
    /// A missing context and a missing service end in the same exception, because ?. turns an
    /// absent context into null before ?? tests it. With no player context,
    /// PlayerService&lt;ILevelService&gt;() reports "ILevelService is not registered in the player
    /// context".
    /// </summary>
    private static T PlayerService<T>() where T : class =>
        Context.GetContext(LevelService.PlayerContextName)?.GetService<T>()
        ?? throw new InvalidOperationException($"{typeof(T).Name} is not registered in the player context");

    // Optional: a player without the platform's services still gets its windows.
    private static IThirdPartSDKService? PlayerSdk() =>
        Context.GetContext(LevelService.PlayerContextName)?.GetService<IThirdPartSDKService>();

    /// <summary>
    /// Unlike the player lookup, this has no null check on the context, so the application context
    /// must already exist; a null service throws with the type's name.
    /// </summary>
    private static T AppService<T>() where T : class =>
        Context.GetApplicationContext().GetService<T>()
        ?? throw new InvalidOperationException($"{typeof(T).Name} is not registered in the application context");
}
