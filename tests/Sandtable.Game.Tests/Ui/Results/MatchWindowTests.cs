/*
 * Follows the match window from the home screen to its ways out: a PVP battle, a cancel, a timeout
 * or an opponent without a usable army. ClockedOnlineClient supplies opponents and decides when
 * answers come, and OnlineGame.Boot sets the rank score and level that shape the search. Tests run
 * the clock in measured steps, then read the window's flags, the game state and the client's
 * counters.
 */
using Sandtable.Contracts;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Player;
using Sandtable.Game.Ui;
using Sandtable.Game.Ui.Results;

namespace Sandtable.Game.Tests.Ui.Results;

public sealed class MatchWindowTests
{
    /// <summary>
    /// The cases fit a lower bound of rank minus 150, held at 50 or more, and an upper bound of
    /// rank plus 150. Rank 100 would give -50, so it asks from 50 to 250. The level criterion is
    /// there at 1500 and gone at 1501.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 250, true)]
    [InlineData(1600, 1450, 1750, false)]
    [InlineData(0, 50, 150, true)]
    [InlineData(1500, 1350, 1650, true)]
    [InlineData(1501, 1351, 1651, false)]
    public void TheSearchAsksForTheRankRangeAnotherNameAndAtLowRanksAPreparedAccount(int rank, int lower, int upper, bool levelOne)
    {
        var client = new ClockedOnlineClient();
        using var game = OnlineGame.Boot(client, rankScore: rank);

        game.Tap("MatchButton");
        game.Run(0.3f);

        Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        var criteria = Assert.Single(client.Searches);
        var expected = new List<SearchCriterion>
        {
            // The bounds travel as numbers, not as their digits.
            new("rankScore", ">=", lower),
            new("rankScore", "<=", upper),
            new("userName", "!=", "me"),
        };
        if (levelOne)
            expected.Add(new SearchCriterion("level", "<=", 1));
        // Compares element by element, so the order of the criteria counts as well as their
        // content.
        Assert.Equal(expected, criteria);
    }

    [Fact]
    public void AnOpponentFoundAfterHalfASecondStillShowsTheSearchForTwoSecondsThenFightsItsArmy()
    {
        // The 0.05 second answer before the search and the 0.45 of the search itself make the half
        // second.
        var client = new ClockedOnlineClient { Delay = 0.05f, SearchDelay = 0.45f };
        // At rank 100 the range is 50 to 250 and the level at most 1, so 120 at level 1 passes.
        client.AddAccount("rival", 120, 1, OnlineGame.Army);
        // Out of range and at a higher PVE level: never the opponent.
        client.AddAccount("veteran", 130, 40, OnlineGame.Army);
        client.AddAccount("master", 900, 1, OnlineGame.Army);
        using var game = OnlineGame.Boot(client, rankScore: 100);
        var states = new List<GameState>();
        game.Main.StateChanged += (_, to) => states.Add(to);

        game.Main.OpenWindow(UiPaths.Match);
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        Assert.True(game.RunUntil(() => window.MatchUser != null, 0.6f), "the opponent was not found");
        Assert.Equal("rival", window.MatchUser!.UserName);

        // The opponent was found by 0.6 seconds at the latest, so this run ends no later than 1.9,
        // still inside the two seconds.
        game.Run(1.9f - 0.6f);
        Assert.Empty(states);
        Assert.NotNull(game.Find("CancelButton"));

        Assert.True(game.RunUntil(() => game.State == GameState.PVPSpin, 1f));
        // The list holds every change since before the window opened, so the battle is entered
        // once and through no other state.
        Assert.Equal([GameState.PVPSpin], states);
        // The opponent's three groups stand on the enemy's side, every soldier of them.
        int expected = SoldierDataList.FromJson(OnlineGame.Army)!.list.Sum(d => game.GameData.GetSoldierProp(d.type, d.level)!.num);
        Assert.Equal(expected, game.Level.GetSoldierUnits().Count(u => !u.local));
        game.Run(0.6f);
        Assert.True(window.Dismissed);
    }

    [Fact]
    public void CancellingDuringTheSearchNeverStartsAPvpSpin()
    {
        // The answer is due after the cancel at 0.4 seconds, and the four seconds run afterwards
        // leave time for a late answer and the two-second minimum to pass.
        var client = new ClockedOnlineClient { SearchDelay = 0.8f };
        client.AddAccount("rival", 120, 1, OnlineGame.Army);
        using var game = OnlineGame.Boot(client);
        var spins = game.Capture<GotoGameStateMessage>();

        game.Main.OpenWindow(UiPaths.Match);
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        game.Run(0.4f);
        game.Tap("CancelButton");
        game.Run(4f);

        Assert.True(window.Cancelled);
        Assert.True(window.Dismissed);
        Assert.DoesNotContain(spins, m => m.gameState == GameState.PVPSpin);
        Assert.Equal(GameState.Startup, game.State);
        Assert.Null(game.Find("CancelButton"));
    }

    [Fact]
    public void WithTheServerGoneTheWindowAsksToReconnectAndGivesUpAfterThirtySeconds()
    {
        var client = new ClockedOnlineClient { ServerUp = false };
        client.AddAccount("rival", 120, 1, OnlineGame.Army);
        using var game = OnlineGame.Boot(client);

        game.Main.OpenWindow(UiPaths.Match);
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        // Half a second before the limit the window is still up; the 1.5 seconds run below carry
        // it to 31.
        game.Run(29.5f);
        Assert.False(window.Dismissed);
        Assert.Equal(1, client.ReconnectCalls);
        // No search is sent while the server does not answer, so the account added above plays no
        // part.
        Assert.Empty(client.Searches);

        game.Run(1.5f);
        Assert.True(window.Dismissed);
        Assert.Equal(GameState.Startup, game.State);
    }

    [Fact]
    public void AReconnectionLogsInAgainAndSearches()
    {
        // CanAutoLogin lets the login after the reconnection go through without a password;
        // AutoLogin then succeeds because ServerUp is true by the time it answers.
        var client = new ClockedOnlineClient { ServerUp = false, CanAutoLogin = true };
        client.AddAccount("rival", 120, 1, OnlineGame.Army);
        using var game = OnlineGame.Boot(client);

        game.Main.OpenWindow(UiPaths.Match);
        game.Run(1f);
        // Must come before the event, whose handlers run at once and may ask the server straight
        // away.
        client.ServerUp = true;
        client.RaiseReconnected();

        Assert.True(game.RunUntil(() => game.State == GameState.PVPSpin, 3f));
        // The first second sent no search, so the one counted here belongs to the reconnection.
        Assert.Single(client.Searches);
    }

    /// <summary>
    /// In turn: no army entry at all, JSON cut off in the middle, and valid JSON with no groups.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"list\": [ {\"type\": 10, ")]
    [InlineData("{\"list\": []}")]
    public void AnOpponentWithoutAReadableArmyLeadsToNoBattle(string? soldiers)
    {
        var client = new ClockedOnlineClient();
        client.AddAccount("rival", 120, 1, soldiers);
        using var game = OnlineGame.Boot(client);

        game.Main.OpenWindow(UiPaths.Match);
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        game.Run(3f);

        // The opponent is still accepted as a match; the army is what stops the battle, after
        // which the window closes and the game stays on the home screen.
        Assert.NotNull(window.MatchUser);
        Assert.True(window.Dismissed);
        Assert.Equal(GameState.Startup, game.State);
    }

    [Fact]
    public void WithoutALocalUserNothingIsSearchedAndTheWindowWaitsForCancel()
    {
        var client = new ClockedOnlineClient { LocalUser = null };
        using var game = OnlineGame.Boot(client);

        game.Main.OpenWindow(UiPaths.Match);
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        // Runs past the thirty seconds at which a search gives up, which shows that the limit does
        // not apply when no search has begun.
        game.Run(35f);

        Assert.False(window.Dismissed);
        Assert.Equal(0, client.Pings);
        game.Tap("CancelButton");
        game.Run(0.5f);
        Assert.True(window.Dismissed);
    }

    /// <summary>
    /// Level 30 is the first that reaches the match window; 29 gets the warning in its place.
    /// </summary>
    [Theory]
    [InlineData(29, typeof(PVPWarningDialog))]
    [InlineData(30, typeof(MatchWindow))]
    public void TheMatchButtonOpensTheWarningBelowLevelThirty(int level, Type expected)
    {
        var client = new ClockedOnlineClient();
        using var game = OnlineGame.Boot(client, level: level);

        game.Tap("MatchButton");

        Assert.IsType(expected, game.Main.WindowManager!.Current);
        if (expected == typeof(PVPWarningDialog))
            Assert.Equal("pvp.warning", ((PVPWarningDialog)game.Main.WindowManager!.Current!).Message.Key);
    }
}
