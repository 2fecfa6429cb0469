/*
 * Covers the rank window and what a change of rank score sets off: the report to the board and the
 * promotion window. BoardOfThree gives the tests a shared starting board, which some then alter
 * before or after booting the game. The window tests step the clock around the loading sign and
 * read the rows. The score tests publish a ResAddMessage, let the client's delayed answers arrive,
 * then compare the player, the reports and the board.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui;
using Sandtable.Game.Ui.Results;

namespace Sandtable.Game.Tests.Ui.Results;

public sealed class RankAndPromotionTests
{
    /// <summary>
    /// The local player "p-me" has a score but no account, so its board name comes from LocalUser's
    /// custom data. Its 300 differs from the rank scores some tests boot with, which shows which of
    /// the two was used.
    /// </summary>
    private static ClockedOnlineClient BoardOfThree()
    {
        var client = new ClockedOnlineClient();
        client.AddAccount("ann", 640, 1, OnlineGame.Army);
        client.AddAccount("bo", 420, 1, OnlineGame.Army);
        client.Board["p-ann"] = 640;
        client.Board["p-bo"] = 420;
        client.Board["p-me"] = 300;
        return client;
    }

    [Fact]
    public void ABoardOfThreeScoresShowsThreeRowsHidesTheRestAndSizesTheListToThem()
    {
        var client = BoardOfThree();
        using var game = OnlineGame.Boot(client);

        game.Tap("RankButton");
        var window = Assert.IsType<RankWindow>(game.Main.WindowManager!.Current);
        game.Run(0.5f);
        // The board has answered, but the loading sign stays its second.
        Assert.True(window.loading.Active);
        Assert.False(window.scrollRect.Active);

        // The total is now 1.7 seconds, past the sign's minimum, so the rows have taken its place.
        game.Run(1.2f);
        Assert.False(window.loading.Active);
        Assert.True(window.scrollRect.Active);
        // A row exists for each place up to TopCount whatever the board holds; unused ones are
        // switched off, not removed.
        Assert.Equal(RankWindow.TopCount, window.Rows.Count);
        Assert.Equal(3, window.Rows.Count(r => r.Active));
        Assert.All(window.Rows.Skip(3), r => Assert.False(r.Active));
        // One gap is counted for each row, the last included, so three rows carry three gaps.
        Assert.Equal((RankItem.Height + RankWindow.RowGap) * 3, window.ListHeight);
        Assert.Equal(["ann", "bo", "Captain Me"], window.Rows.Take(3).Select(r => r.rankName.Content));
        Assert.Equal(["640", "420", "300"], window.Rows.Take(3).Select(r => r.rankRank.Content));
        Assert.Equal(["1", "2", "3"], window.Rows.Take(3).Select(r => r.rankNum!.Content));
        // 640 is tier 3: the fourth badge.
        Assert.Equal(4, window.Rows[0].rankIcon.IconVariant);

        // The own row comes from the account's own copy of its name: the score answer has none.
        Assert.True(window.myRankItem.Active);
        Assert.Equal(("Captain Me", "300", "3"), (window.myRankItem.rankName.Content, window.myRankItem.rankRank.Content, window.myRankItem.rankNum!.Content));
        game.Canvas.Layout();
        Assert.Equal(window.ListHeight, window.scrollRect.ContentHeight, 0.01f);
    }

    /// <summary>
    /// The asked value runs upwards, from 0 at the bottom to 1 at the top, while the scroll offset
    /// runs downwards. The expected share is therefore 1 minus the asked value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]     // the bottom
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]     // the top
    public void TheListScrollsToThePlaceItWasOpenedAt(float asked, float shareDown)
    {
        var client = BoardOfThree();
        // Brings the board to 43 scores, because three rows would leave nothing to scroll and
        // every position would look alike.
        for (int i = 0; i < 40; i++)
            client.Board[$"p-x{i}"] = 1000 + i;
        using var game = OnlineGame.Boot(client);

        game.Main.OpenWindow(UiPaths.Rank, asked);
        var window = Assert.IsType<RankWindow>(game.Main.WindowManager!.Current);
        game.Run(1.8f);
        game.Canvas.Layout();

        var list = window.scrollRect;
        Assert.True(list.MaxScroll > 0f, "the rows fit without scrolling");
        Assert.Equal(shareDown * list.MaxScroll, list.ScrollOffset, 1f);
    }

    [Fact]
    public void AnAccountWithoutANameShowsASpace()
    {
        var client = BoardOfThree();
        // No account has this id, so the entry arrives with empty custom data. The client still
        // sends the id as user name, but the row shows a space, so its name comes from the custom
        // data. A score of 999 puts it first.
        client.Board["p-ghost"] = 999;
        using var game = OnlineGame.Boot(client);

        game.Main.OpenWindow(UiPaths.Rank, RankWindow.Top);
        var window = Assert.IsType<RankWindow>(game.Main.WindowManager!.Current);
        game.Run(1.5f);

        Assert.Equal(" ", window.Rows[0].rankName.Content);
        Assert.Equal("999", window.Rows[0].rankRank.Content);
    }

    [Fact]
    public void ClosedBeforeTheBoardAnswersTheWindowTouchesNoRow()
    {
        var client = BoardOfThree();
        using var game = OnlineGame.Boot(client);
        game.Main.OpenWindow(UiPaths.Rank, RankWindow.Top);
        var window = Assert.IsType<RankWindow>(game.Main.WindowManager!.Current);
        // The loading sign is still up at half a second and the rows are not yet filled, so the
        // close falls before the step that would fill them.
        game.Run(0.5f);

        game.Tap("CloseButton");
        // Long enough for that step to have come round had the window stayed open.
        game.Run(2f);

        Assert.True(window.Dismissed);
        Assert.False(window.Shown);
        Assert.All(window.Rows, r => Assert.Equal("", r.rankName.Content));
    }

    [Fact]
    public void WithoutAServerTheLoadingSignStaysUntilAReconnectionBringsTheBoard()
    {
        var client = BoardOfThree();
        client.ServerUp = false;
        using var game = OnlineGame.Boot(client);
        game.Main.OpenWindow(UiPaths.Rank, RankWindow.Top);
        var window = Assert.IsType<RankWindow>(game.Main.WindowManager!.Current);

        game.Run(10f);
        Assert.True(window.loading.Active);
        Assert.Equal(Vector2.One, window.loading.Scale);
        Assert.False(window.scrollRect.Active);
        // Ten seconds without an answer lead to one reconnect request, not a stream of them.
        Assert.Equal(1, client.ReconnectCalls);

        // Has to precede the event: a board request made while the server is down is answered with
        // null.
        client.ServerUp = true;
        client.RaiseReconnected();
        game.Run(1.5f);
        Assert.Equal(3, window.Rows.Count(r => r.Active));
    }

    [Fact]
    public void APvpWinReportsTheNewScoreOnTopOfTheBoardsOwn()
    {
        var client = BoardOfThree();
        using var game = OnlineGame.Boot(client, rankScore: 280);

        // The fifth argument is the rank change, here 25; coins and gems are zero, so the score is
        // what this message moves.
        Messenger.Default.Publish(new ResAddMessage(0, 0, 20, new Vector3(float.NegativeInfinity), 25, false, null));
        game.Run(4f);

        // The board said 300: that is what the change goes on.
        Assert.Equal(325, game.Player.rankScore);
        Assert.Equal([325L], client.Reports);
        Assert.Equal(325, client.Board["p-me"]);
    }

    [Fact]
    public void AnAccountNotYetOnTheBoardEntersItWithItsNewScore()
    {
        var client = BoardOfThree();
        // Without an entry the score request is answered with null, and the change goes on the
        // local score: 280 minus 30 is 250. A loss is reported just like a win.
        client.Board.Remove("p-me");
        using var game = OnlineGame.Boot(client, rankScore: 280);

        Messenger.Default.Publish(new ResAddMessage(0, 0, 20, new Vector3(float.NegativeInfinity), -30, false, null));
        game.Run(4f);

        Assert.Equal(250, game.Player.rankScore);
        Assert.Equal([250L], client.Reports);
    }

    [Fact]
    public void ANewTierOpensThePromotionWhoseCloseButtonPaysItsGemsOnce()
    {
        var client = BoardOfThree();
        // Board and local score agree at 390, so the 20 points lead to 410 whichever is taken as
        // the base.
        client.Board["p-me"] = 390;
        using var game = OnlineGame.Boot(client, rankScore: 390);
        // Set after booting, since the player belongs to the booted game. It is the highest tier
        // already reached, and 410 has to pass it for the window to open.
        game.Player.topPVPRankLevel = 1;
        int gem = game.Player.gem;
        var grants = game.Capture<ResAddMessage>();

        Messenger.Default.Publish(new ResAddMessage(0, 0, 20, new Vector3(float.NegativeInfinity), 20, false, null));
        game.Run(1.2f);
        var window = Assert.IsType<JinJiWindow>(game.Main.WindowManager!.Current);
        Assert.Equal("15", window.gemNumText.Content);
        game.Run(0.5f);

        // Called directly and twice, so the second call meets a window that has already paid.
        window.OnClose();
        window.OnClose();
        game.Run(3f);

        // The capture also holds the message published above, which carries no gems; the filter
        // leaves the payment alone.
        var paid = Assert.Single(grants, m => m.gem > 0);
        // The rank change in the payment is 0, so collecting the gems does not move the score a
        // second time.
        Assert.Equal((0, 15, JinJiWindow.FlyingIcons, 0), (paid.coin, paid.gem, paid.vfxCount, paid.rankScore));
        Assert.Equal(gem + 15, game.Player.gem);
        Assert.True(window.Dismissed);
    }
}
