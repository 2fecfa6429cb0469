/*
 * Drives the home screen's resource bar inside a booted game and checks its slide, counters, rank
 * badge, add buttons and field-full pop-up. The tests start from AtHome, which hands over a
 * running harness and the bar, and the test then owns and disposes the harness. They act through
 * taps, published messages or direct data writes, let frames run, and compare what the bar shows
 * with the player's record.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Game.Tests.Ui.Home;

public sealed class ResourceViewTests
{
    /// <summary>
    /// The harness comes back undisposed, so the caller must take it with a using. The 0.6 s run
    /// after Startup is reached gives the bar time to come to rest before a test reads its
    /// position.
    /// </summary>
    private static (GameHarness Game, ResourceView Bar) AtHome()
    {
        var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        return (game, Assert.IsType<ResourceView>(game.Main.ResourceView));
    }

    [Fact]
    public void ShowingAShownBarDoesNotJumpItBack()
    {
        var (game, bar) = AtHome();
        using var _ = game;
        var top = bar.Root.Find("top")!;
        Vector2 rest = top.Position;

        // The bar is already shown here, so a slide that started over would move top away from its
        // rest position within the one frame that follows.
        bar.Slide(true);
        game.Frame();

        Assert.Equal(rest, top.Position);
        Assert.True(bar.Visible);
    }

    [Fact]
    public void TheBarLeavesForTheBattleAndComesBackHome()
    {
        var (game, bar) = AtHome();
        using var _ = game;
        game.Tap("StartButton");
        // Both states are published with no frame between them; the 1.5 s run that follows covers
        // the whole way out.
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.PVESpin));
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.PVEBattle));
        game.Run(1.5f);
        Assert.False(bar.Visible);

        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup));
        game.Run(0.7f);
        Assert.True(bar.Visible);
        Assert.True(bar.SoldierResShown);
        // Visible alone would also hold halfway through the slide, so the zero position proves
        // that the bar has arrived within 0.7 s.
        Assert.Equal(Vector2.Zero, bar.Root.Find("top")!.Position);
    }

    [Fact]
    public void TheCountersFollowThePlayerData()
    {
        var (game, bar) = AtHome();
        using var _ = game;

        Messenger.Default.Publish(new ModifierUserResMSG(250, 3, false));
        game.Frame();

        // The expected values are read from the player after the frame, so this proves that
        // counter and record agree, not how much the message adds.
        Assert.Equal(game.Player.coin, ((NumberText)game.Find("coinNumText")!).Value);
        Assert.Equal(game.Player.gem, ((NumberText)game.Find("gemNumText")!).Value);
        Assert.Equal(game.Player.soldierGroupCount, ((NumberText)game.Find("soldierNumText")!).Value);
        // Ties the group count to the soldier list itself, since a stale count would still match
        // its own counter.
        Assert.Equal(game.UserData.GetMySoldierData().Count, game.Player.soldierGroupCount);
    }

    [Fact]
    public void ALandingRewardCountsTheCoinsUpAndTheCounterEndsOnTheRecord()
    {
        var (game, _) = AtHome();
        using var __ = game;
        var coins = (NumberText)game.Find("coinNumText")!;
        int before = game.Player.coin;

        Messenger.Default.Publish(new ResAddMessage(300, 0, 20, new Vector3(float.NegativeInfinity), 0, false, null));
        // Past the first landing, within the count: shown above the record, which is not paid yet.
        game.Run(1.05f);
        Assert.Equal(before, game.Player.coin);
        // The range leaves out both ends: a counter that has not moved and one that has finished
        // both fail. Starting from 500 coins, it must show 501 to 799 here while the record still
        // says 500, and both must say 800 a second later.
        Assert.InRange(coins.Value, before + 1, before + 299);

        game.Run(1f);
        Assert.Equal(before + 300, game.Player.coin);
        Assert.Equal(game.Player.coin, coins.Value);
    }

    [Fact]
    public void TheRankBadgeFollowsTheRecordsScore()
    {
        var (game, bar) = AtHome();
        using var _ = game;
        var badge = (Image)bar.Root.Find("RankIcon")!;

        game.UserData.SetRankScore(2500);
        game.Frame();

        // The expected badge comes from the game's own lookup, so moving the rank steps does not
        // break this test; the number beside it must be the raw score.
        Assert.Equal(Sandtable.Game.Ui.Hud.UIRefInstance.RankIconFor(2500), badge.IconVariant);
        Assert.Equal(2500, ((NumberText)game.Find("rankNumText")!).Value);
    }

    [Theory]
    [InlineData("coinAddButton", ResourceViewModel.CoinSection)]
    [InlineData("gemAddButton", ResourceViewModel.GemSection)]
    [InlineData("soldierAddButton", ResourceViewModel.SoldierSection)]
    public void EachAddButtonOpensItsShopSection(string button, float section)
    {
        var (game, _) = AtHome();
        using var __ = game;
        // Capturing has to start before the tap, or the message would be missed. Assert.Single
        // below also fails if one tap asks for the shop twice.
        var shops = game.Capture<ShowShopWindowMessage>();

        game.Tap(button);

        Assert.Equal(section, Assert.Single(shops).initScrollPos);
    }

    [Fact]
    public void ASecondFieldFullRequestRestartsThePopUp()
    {
        var (game, bar) = AtHome();
        using var _ = game;
        var popup = bar.ErrorFull!;

        popup.NewTips();
        game.Run(0.5f);
        // The second request comes at 0.5 s. The pop-up must still be up 1.4 s later, at 1.9 s,
        // and gone at 2.1 s. Had the first run simply gone on, it would have ended by about 1.6 s
        // and failed the first check.
        popup.NewTips();
        game.Run(1.4f);
        Assert.True(popup.messageErrorFull.Active);
        game.Run(0.2f);
        Assert.False(popup.messageErrorFull.Active);
        Assert.False(popup.Playing);
    }

    [Theory]
    [InlineData("coinNumText", "CoinIcon", "coinAddButton")]
    [InlineData("gemNumText", "GemIcon", "gemAddButton")]
    [InlineData("rankNumText", "RankIcon", null)]
    [InlineData("soldierNumText", "SoldierIcon", "soldierAddButton")]
    public void ACounterKeepsItsNumberClearOfItsIconAndAddButton(string number, string icon, string? add)
    {
        var (game, bar) = AtHome();
        using var _ = game;
        // Brings the rectangles up to date before they are measured against each other.
        game.Canvas.Layout();
        UiRect text = bar.Root.Find(number)!.CanvasRect;

        Assert.True(text.X >= bar.Root.Find(icon)!.CanvasRect.Right, $"{number} starts under {icon}");
        // The rank counter has no add button and passes null, so only its left side is checked.
        // Touching edges are allowed on both sides.
        if (add != null)
            Assert.True(text.Right <= bar.Root.Find(add)!.CanvasRect.X, $"{number} runs under {add}");
    }
}
