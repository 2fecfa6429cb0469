/*
 * Takes a logged-in player from the home screen through matchmaking, battle and rank list, and
 * checks each result against the online service. LoggedIn prepares that player for both tests,
 * with a level and a rank score set locally. The first test uses the class's shared server. The
 * second starts its own and stops it after the login, so that only matchmaking meets a dead
 * service.
 */
using System.Globalization;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Tests.Platform;
using Sandtable.Game.Ui.Results;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>PVP and the rank list in the real game against the real online service and its seeded opponents.</summary>
public sealed class OnlinePvpFlowTests : IClassFixture<OnlineServer>
{
    private readonly OnlineServer m_server;

    public OnlinePvpFlowTests(OnlineServer server) => m_server = server;

    /// <summary>A player at PVP level, logged in through WeChat, on the home screen.</summary>
    private static GameHarness LoggedIn(Uri server, string name, int rankScore)
    {
        var game = new GameHarness(server: server);
        // Level 31 is above the level of 30 from which the match button leads on to matchmaking
        // instead of the PVP warning.
        game.UserData.SetLevel(31);
        // A player who got this far has opened the level-strip boxes and seen the PVP tip.
        game.UserData.SetBoxRewardLevel(30);
        game.UserData.SetPVPTips();
        Assert.True(game.RunUntilAnswered(() => game.State == GameState.Startup, 5f));
        OnlinePlay.LogInWithWeChat(game, name);
        // A new account has no score on the board, so the local one stands.
        game.Player.rankScore = rankScore;
        return game;
    }

    [Fact]
    public void A_match_finds_a_seeded_opponent_in_range_whose_battle_moves_the_score_on_the_board_and_the_rank_list_shows_it()
    {
        string name = "Pvp" + Guid.NewGuid().ToString("N")[..6];
        using var game = LoggedIn(m_server.BaseAddress, name, rankScore: 100);
        var client = game.Scene.WarNet.Client;
        string profile = client.LocalUser!.ProfileId;

        game.Tap("MatchButton");
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        Assert.True(game.RunUntilAnswered(() => game.State == GameState.PVPSpin, 5f), "no opponent was found");

        // A prepared account of the seeding, in the range of a player at 100.
        var opponent = window.MatchUser!;
        Assert.StartsWith("bot#", opponent.UserName, StringComparison.Ordinal);
        int theirs = int.Parse(opponent.CustomData["rankScore"], CultureInfo.InvariantCulture);
        // For a player at 100 the accepted range reaches 50 below and 150 above.
        Assert.InRange(theirs, 50, 250);
        Assert.True(int.Parse(opponent.CustomData["level"], CultureInfo.InvariantCulture) <= 1);
        // Units that are not local belong to the opponent, so one of them on the field shows that
        // the found army was placed.
        Assert.Contains(game.Level.GetSoldierUnits(), u => !u.local);

        game.Run(1f);
        game.Tap("SpinStartButton");
        Assert.Equal(GameState.PVPBattle, game.State);
        Assert.True(game.RunUntil(() => game.State == GameState.BattleOver, 240f), "the battle did not end");
        // The battle may be won or lost, so either result button ends the wait, and the one found
        // decides what is tapped and expected.
        Assert.True(game.RunUntil(() => game.Find("CollectButton") != null || game.Find("ContinueButton") != null, 1.5f));
        game.Run(0.5f);
        bool won = game.Find("CollectButton") != null;
        game.Tap(won ? "CollectButton" : "ContinueButton");

        // The rank flight lands, then the score goes to the board.
        LeaderboardScore? onBoard = null;
        // The condition is polled while the game runs. It returns early while the local score is
        // still 100, so the board is asked only once there is a change to look for. The last
        // answer stays in onBoard and supplies the position compared with the rank window.
        Assert.True(game.RunUntilAnswered(() =>
        {
            if (game.Player.rankScore == 100)
                return false;
            onBoard = OnlineServer.Answer<LeaderboardScore?>(done => client.LoadUserScore(WarNet(game), profile, done));
            return onBoard?.Value == game.Player.rankScore;
        }, 8f), "the new rank score did not reach the board");
        // The wait above ended only with a score other than 100, so a win must have raised it and
        // a loss must have lowered it.
        Assert.Equal(won, game.Player.rankScore > 100);

        game.Run(1f);
        game.Tap("RankButton");
        var rank = Assert.IsType<RankWindow>(game.Main.WindowManager!.Current);
        Assert.True(game.RunUntilAnswered(() => rank.scrollRect.Active && rank.myRankItem.Active, 5f), "the rank list did not load");
        string score = game.Player.rankScore.ToString(CultureInfo.InvariantCulture);
        Assert.Contains(rank.Rows, r => r.Active && r.rankName.Content == name && r.rankRank.Content == score);
        // The player's own entry must show the same name and score as the list, and the position
        // reported by the board itself.
        Assert.Equal((name, score, onBoard!.Position.ToString(CultureInfo.InvariantCulture)),
            (rank.myRankItem.rankName.Content, rank.myRankItem.rankRank.Content, rank.myRankItem.rankNum!.Content));
    }

    [Fact]
    public async Task With_the_service_stopped_the_match_window_gives_up_after_thirty_seconds_and_the_game_plays_on()
    {
        var own = new OnlineServer();
        await own.InitializeAsync();
        GameHarness game;
        try
        {
            game = LoggedIn(own.BaseAddress, "Gone" + Guid.NewGuid().ToString("N")[..6], rankScore: 100);
        }
        finally
        {
            // The service stops once the login is done, so the player counts as logged in and the
            // match window opens.
            await own.DisposeAsync();
        }
        // The harness is assigned inside the try block, so its disposal is tied to the test only
        // from here.
        using var _ = game;

        game.Tap("MatchButton");
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        Assert.True(game.RunUntilAnswered(() => window.Dismissed, 32f, realSeconds: 30f), "the match window did not close");
        // Having no opponent tells giving up apart from a window that closed because a match was
        // found.
        Assert.Null(window.MatchUser);
        Assert.Equal(GameState.Startup, game.State);

        game.Tap("StartButton");
        Assert.Equal(GameState.Battle, game.State);
    }

    /// <summary>
    /// Returns the board identifier from the running game, so the test queries the same board that
    /// the game uses.
    /// </summary>
    private static string WarNet(GameHarness game) => game.Scene.WarNet.rankID;
}
