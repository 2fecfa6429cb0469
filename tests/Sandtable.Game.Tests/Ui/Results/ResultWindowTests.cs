using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Results;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Results;

public sealed class ResultWindowTests
{
    private static (GameHarness Game, T Window) Open<T>(bool win, BattleType type, int coin = 340) where T : ResultWindow
    {
        var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.BattleOver, coin, 2, win, type, LevelBoxType.None, 1));
        game.Run(1.6f);
        return (game, Assert.IsType<T>(game.Main.WindowManager!.Current));
    }

    [Fact]
    public void TheAdvertisementButtonShowsExactlyWhileAVideoIsReady()
    {
        var (game, window) = Open<WinWindow>(true, BattleType.PVE);
        using var _ = game;
        bool ready = false;
        window.HasRewardedVideo = () => ready;
        // Readiness is asked at the fixed step (50 a second), so two 60-a-second frames hold at least one ask.
        void Step() { game.Frame(); game.Frame(); }
        Step();
        Assert.Null(game.Find("AdButton"));

        ready = true;
        Step();
        Assert.NotNull(game.Find("AdButton"));
        ready = false;
        Step();
        Assert.Null(game.Find("AdButton"));
    }

    [Fact]
    public void TheWindowShowsTheKillCoinsWithTheBonusBadgeAndTheRankRowOnlyForPvp()
    {
        var (game, window) = Open<LoseWindow>(false, BattleType.PVP, coin: 80);
        using var _ = game;
        game.Run(0.8f);

        int bonus = game.GameData.GetLevelProp().loseCoin;
        Assert.Equal(80 - bonus, window.CoinNum.Value);
        Assert.Equal($"+{bonus}", window.ExtraCoinNum.Content);
        Assert.True(window.RankRoot.Active);
        Assert.Equal(System.Numerics.Vector2.One, window.Root.Find("extraCoinRoot")!.Scale);
    }

    [Fact]
    public void ContinuingALossGoesHomeAndPaysTheConsolationAfterItsFlight()
    {
        var (game, _) = Open<LoseWindow>(false, BattleType.PVE, coin: 70);
        using var __ = game;
        int coin = game.Player.coin, level = game.UserData.GetLevel();

        game.Tap("ContinueButton");
        Assert.Equal(GameState.Startup, game.State);
        game.Run(2.5f);

        Assert.Equal((coin + 70, level), (game.Player.coin, game.UserData.GetLevel()));
        Assert.Null(game.Find("ContinueButton"));
    }
}
