/*
 * Plays a boss battle and a PVP battle from the home screen to the credited result, against an
 * in-memory online client. Both tests boot through OnlineGame and subscribe with Results before
 * the battle, because the end is announced by a message. They then wait for the spin state, start
 * the fight, let it run to BattleOver and press the button that fits the outcome. Either outcome
 * is accepted, so the final checks are worked out from the captured result.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Tests.Ui.Results;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>Boss and PVP battles played from the home screen with taps, through the spin, the fight and the result.</summary>
public sealed class BossAndPvpPlayTests
{
    [Fact]
    public void TheFirstBossIsFoughtFromTheHomeScreenWithItsHitPointsShownAndEndsInAResult()
    {
        using var game = OnlineGame.Boot(new ClockedOnlineClient(), level: 50);
        var results = Results(game);
        // Taken before the battle, so the final balance must be exactly this plus the reward in
        // the result message.
        int coin = game.Player.coin;

        game.Tap("BossButton");
        game.Run(0.4f);
        game.Tap("Boss1Button");
        Assert.True(game.RunUntil(() => game.State == GameState.BossSpin, 0.5f));
        Assert.Equal(2, game.UserData.GetBoss1Count());
        // The boss must be the only unit that is not local; its type comes from the first row of
        // the boss table and its level is 9.
        var boss = Assert.Single(game.Level.GetSoldierUnits(), u => !u.local);
        Assert.Equal((BossTable.Get(0).bossType, 9), (boss.prop.type, boss.prop.level));

        game.Run(1f);
        game.Tap("SpinStartButton");
        Assert.Equal(GameState.BossBattle, game.State);
        game.Run(1.5f);
        // The enemy number is the boss's hit points out of its maximum.
        var enemyNum = Assert.IsAssignableFrom<Text>(game.Find("enemyNum"));
        Assert.EndsWith("/" + game.Level.bossHp, enemyNum.Content);

        Assert.True(game.RunUntil(() => game.State == GameState.BattleOver, 240f), "the boss battle did not end");
        var result = Assert.Single(results);
        Assert.Equal(BattleType.Boss, result.battleOverType);
        // A win offers CollectButton and a loss ContinueButton. The extra half second lets the
        // result screen settle before the press.
        Assert.True(game.RunUntil(() => game.Find(result.win ? "CollectButton" : "ContinueButton") != null, 1.5f));
        game.Run(0.5f);
        game.Tap(result.win ? "CollectButton" : "ContinueButton");
        Assert.Equal(GameState.Startup, game.State);
        // The reward is not on the balance at the moment of the press, so time is run before
        // comparing.
        game.Run(2.5f);
        Assert.Equal(coin + result.coin, game.Player.coin);
    }

    [Fact]
    public void APvpBattleIsFoughtAgainstTheFoundArmyAndItsResultMovesTheRankScoreOnTheBoard()
    {
        var client = new ClockedOnlineClient();
        client.AddAccount("rival", 130, 1, OnlineGame.Army);
        client.Board["p-rival"] = 130;
        // Matches the rankScore passed to Boot, so the board and the player start from the same
        // 100.
        client.Board["p-me"] = 100;
        using var game = OnlineGame.Boot(client, level: 30, rankScore: 100);
        var results = Results(game);

        game.Tap("MatchButton");
        Assert.True(game.RunUntil(() => game.State == GameState.PVPSpin, 4f));
        game.Run(1f);
        game.Tap("SpinStartButton");
        Assert.Equal(GameState.PVPBattle, game.State);
        Assert.True(game.RunUntil(() => game.State == GameState.BattleOver, 240f), "the PVP battle did not end");
        var result = Assert.Single(results);
        Assert.Equal(BattleType.PVP, result.battleOverType);

        Assert.True(game.RunUntil(() => game.Find(result.win ? "CollectButton" : "ContinueButton") != null, 1.5f));
        game.Run(0.5f);
        game.Tap(result.win ? "CollectButton" : "ContinueButton");
        // Leaves time for the new score to reach both the player and the client's board.
        game.Run(5f);

        Assert.NotEqual(100, game.Player.rankScore);
        Assert.Equal(game.Player.rankScore, client.Board["p-me"]);
        // As the score is already known to differ from 100, this demands a rise after a win and a
        // fall after a loss.
        Assert.Equal(result.win, game.Player.rankScore > 100);
    }

    /// <summary>
    /// Returns a live list that fills as the game runs, so call it before the battle ends. Messages
    /// for other states are dropped, which lets callers expect exactly one entry.
    /// </summary>
    private static List<GotoGameStateMessage> Results(GameHarness game)
    {
        var results = new List<GotoGameStateMessage>();
        Messenger.Default.Subscribe<GotoGameStateMessage>(m =>
        {
            if (m.gameState == GameState.BattleOver)
                results.Add(m);
        });
        return results;
    }
}
