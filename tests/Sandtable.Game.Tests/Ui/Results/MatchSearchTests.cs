/*
 * Checks when a match search moves on to the PVP spin, using a ClockedOnlineClient whose answer
 * times are set to fall before or after the search's own limits. Each test boots the game through
 * OnlineGame, opens the match window and steps the clock to just before and just after the moment
 * in question. The captured state messages and the client's Searches list show what the search
 * did.
 */
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui;
using Sandtable.Game.Ui.Results;

namespace Sandtable.Game.Tests.Ui.Results;

/// <summary>The search goes on from the service's answer, not from a poll of it.</summary>
public sealed class MatchSearchTests
{
    /// <summary>
    /// The later times are the search delay plus one 0.05 second answer ahead of it: 2.7 gives 2.75
    /// and 11.2 gives 11.25. The 0.3 case would be in at 0.35 and is held to 2.
    /// </summary>
    [Theory]
    // An answer before the two seconds on screen waits for them; a later one goes on as it arrives.
    [InlineData(0.3f, 2f)]
    [InlineData(2.7f, 2.75f)]
    [InlineData(11.2f, 11.25f)]
    public void TheSpinFollowsTheAnswerOrTheTwoSecondsWhicheverIsLater(float searchDelay, float foundAt)
    {
        var client = new ClockedOnlineClient { Delay = 0.05f, SearchDelay = searchDelay };
        client.AddAccount("rival", 120, 1, OnlineGame.Army);
        using var game = OnlineGame.Boot(client, rankScore: 100);
        var spins = game.Capture<GotoGameStateMessage>();

        game.Main.OpenWindow(UiPaths.Match);
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        // Stops 0.1 seconds short of the expected spin; the 0.2 seconds run below end 0.1 past it,
        // so the spin is pinned to that gap.
        game.Run(foundAt + MatchSearch.FoundDelay - 0.1f);
        Assert.DoesNotContain(spins, m => m.gameState == GameState.PVPSpin);
        Assert.True(window.Searching);

        game.Run(0.2f);
        Assert.Contains(spins, m => m.gameState == GameState.PVPSpin);
        Assert.False(window.Searching);
        // One request for the whole wait, even at eleven seconds, shows that the search does not
        // ask repeatedly.
        Assert.Single(client.Searches);
    }

    [Fact]
    public void AnEmptyAnswerKeepsSearchingUntilAReconnectionAsksAgain()
    {
        var client = new ClockedOnlineClient { Delay = 0.05f, CanAutoLogin = true };
        using var game = OnlineGame.Boot(client, rankScore: 100);
        game.Main.OpenWindow(UiPaths.Match);
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        game.Run(5f);
        Assert.Single(client.Searches);
        Assert.True(window.Searching);

        // The first search has already been answered with an empty list, so this account can be
        // found by a new request alone.
        client.AddAccount("rival", 120, 1, OnlineGame.Army);
        client.RaiseReconnected();

        // One second is less than the two-second minimum, so the minimum is not counted afresh
        // after the reconnection.
        Assert.True(game.RunUntil(() => game.State == GameState.PVPSpin, 1f));
        Assert.Equal(2, client.Searches.Count);
    }

    [Fact]
    public void AnAnswerAfterTheSearchGaveUpStartsNothing()
    {
        // The answer is due about 1.05 seconds after the search gives up. The first run below ends
        // 0.6 past that limit, the second 3.6 past it, so the answer arrives at a dismissed
        // window.
        var client = new ClockedOnlineClient { Delay = 0.05f, SearchDelay = MatchSearch.GiveUpSeconds + 1f };
        client.AddAccount("rival", 120, 1, OnlineGame.Army);
        using var game = OnlineGame.Boot(client, rankScore: 100);
        var spins = game.Capture<GotoGameStateMessage>();

        game.Main.OpenWindow(UiPaths.Match);
        var window = Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
        game.Run(MatchSearch.GiveUpSeconds + 0.6f);
        Assert.True(window.Dismissed);

        game.Run(3f);
        Assert.DoesNotContain(spins, m => m.gameState == GameState.PVPSpin);
        Assert.Equal(GameState.Startup, game.State);
    }
}
