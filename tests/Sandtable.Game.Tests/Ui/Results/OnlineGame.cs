using Sandtable.Engine.Mvvm;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Ui.Results;

/// <summary>The real game on the home screen, logged in to an in-memory online service.</summary>
internal static class OnlineGame
{
    /// <summary>A small army every opponent brings: two shield groups and archers behind them.</summary>
    public static readonly string Army = new SoldierDataList
    {
        list = [new SoldierData(Sandtable.Game.Config.SoldierType.DunBing, 2, 2), new SoldierData(Sandtable.Game.Config.SoldierType.DunBing, 2, 4), new SoldierData(Sandtable.Game.Config.SoldierType.GongBing, 3, 10)],
    }.ToJson();

    public static GameHarness Boot(ClockedOnlineClient client, int level = 30, int rankScore = 100)
    {
        var game = new GameHarness();
        Context.GetContext(Launcher.PlayerContextName)!.Container.Register<IOnlineClient>(client);
        game.Main.IsAuthenticated = () => client.IsAuthenticated;
        game.UserData.SetLevel(level);
        // A player who got this far has opened the level-strip boxes on the way.
        game.UserData.SetBoxRewardLevel(5 * ((level - 1) / 5));
        game.Player.rankScore = rankScore;
        // The one-time tips at levels 30, 50, 100 and 200 would cover the home screen.
        game.UserData.SetPVPTips();
        for (int boss = 0; boss < 3; boss++)
            game.UserData.SetBossTips(boss);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        // The home screen takes presses once it has slid in.
        game.Run(0.6f);
        return game;
    }

    public static T? Open<T>(GameHarness game) where T : class => game.Main.WindowManager?.Current as T;
}
