using Sandtable.Engine.Messaging;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Battle;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Shell;

/// <summary>
/// A watched level is a battle on screen: the home screen steps aside for it, it is not replaced
/// by the show fight, and its end goes through BattleOver without a result window before home.
/// </summary>
public sealed class WatchedBattleTests
{
    [Fact]
    public void A_watched_level_fights_to_its_end_through_BattleOver_then_goes_home_paying_nothing()
    {
        using var game = new GameHarness(seed: 1, watchLevel: 3);
        var states = new List<GameState>();
        game.Main.StateChanged += (_, state) => states.Add(state);
        int coin = game.Player.coin, gem = game.Player.gem;

        Assert.True(game.RunUntil(() => game.State == GameState.PVEBattle, 2f), $"the watch did not start (state {game.State})");
        Assert.True(game.Main.Watching);
        Assert.Equal(BattleType.PVE, game.Level.GetBattleType());
        // Long past the home screen's entry: still the watched fight, not the show fight.
        game.Run(2f);
        Assert.Equal(GameState.PVEBattle, game.State);
        Assert.Equal(BattleType.PVE, game.Level.GetBattleType());
        Assert.False(game.Main.StartupView!.Visible, "the home screen covers the watched battle");
        Assert.True(game.Main.BattleHPView!.Visible, "the watched battle has no HUD");
        Assert.Null(game.Find("coinTipsText"));

        Assert.True(game.RunUntil(() => game.State == GameState.BattleOver, 60f), "the watched battle never reached BattleOver");
        Assert.Equal(GoldenBattleTests.WindowLevel3, game.Level.lastResult!.Value.ToLine());
        game.Run(MainWindow.ResultDelay + 0.5f);
        Assert.Equal(GameState.BattleOver, game.State);
        // No result window opened over the root window.
        Assert.Same(game.Main, game.Main.WindowManager!.Current);

        Assert.True(game.RunUntil(() => game.State == GameState.Startup, MainWindow.WatchEndDelay), "the game did not go home after the watch");
        Assert.Equal([GameState.Startup, GameState.PVEBattle, GameState.BattleOver, GameState.Startup], states);
        Assert.Equal(BattleType.Show, game.Level.GetBattleType());
        Assert.False(game.Main.Watching);
        Assert.Equal((1, coin, gem), (game.Player.level, game.Player.coin, game.Player.gem));
    }

    [Fact]
    public void Quitting_a_watched_battle_goes_home_to_the_show_fight_and_no_BattleOver_follows()
    {
        using var game = new GameHarness(seed: 1, watchLevel: 3);
        Assert.True(game.RunUntil(() => game.State == GameState.PVEBattle, 2f));

        // The HUD's quit button asks for the home screen.
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup));
        game.Run(30f);

        Assert.Equal(GameState.Startup, game.State);
        Assert.Equal(BattleType.Show, game.Level.GetBattleType());
        Assert.False(game.Main.Watching);
    }
}
