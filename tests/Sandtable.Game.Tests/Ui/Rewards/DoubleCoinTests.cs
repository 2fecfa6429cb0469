/*
 * Drives the double-coin element on the home screen and checks card count, battles remaining,
 * label and level flag against each other. Each test builds its own game with RewardScene.AtHome,
 * changes UserData or publishes a message, then steps the game before reading results. The
 * stepping matters: label and flag are compared after a frame has passed since UserData changed.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Tests.Ui.Rewards;

public sealed class DoubleCoinTests
{
    [Fact]
    public void PressingTheElementWithNoCardDoesNothing()
    {
        using var game = RewardScene.AtHome();
        var views = game.Capture<ShowViewMessage>();
        game.Tap("DoubleCoinButton");
        // Publishing the use message directly goes round the button, so zero cards must also be
        // refused where the message is handled.
        Messenger.Default.Publish(new UseDoubleCoinMessage(new Vector3(540f, 960f, 0f)));
        game.Frame();
        Assert.Empty(views);
        Assert.Equal((0, 0), (game.UserData.GetDoubleCoinCount(), game.UserData.GetDoubleCoinRemain()));
        Assert.False(game.Level.GetLevelData().doubleCoin);
    }

    [Fact]
    public void UsingACardWithTwoBattlesLeftStartsTheFullPeriodAgainAndSpendsTheCard()
    {
        using var game = RewardScene.AtHome();
        int valid = game.Scene().doubleCoin.validLevel;
        game.UserData.SetDoubleCoinCount(2);
        game.UserData.SetDoubleCoinRemain(2);
        game.Frame();
        Assert.Equal($"2/{valid}", game.Home().DoubleCoin.validTimeText.Content);

        game.Tap("DoubleCoinButton");
        game.Run(0.4f);
        game.Tap("DoubleCoinUseButton");
        game.Frame();

        // The remainder becomes validLevel, not validLevel + 2: a new card restarts the period and
        // the two battles left are lost.
        Assert.Equal((1, valid), (game.UserData.GetDoubleCoinCount(), game.UserData.GetDoubleCoinRemain()));
        Assert.Equal($"{valid}/{valid}", game.Home().DoubleCoin.validTimeText.Content);
        Assert.True(game.Level.GetLevelData().doubleCoin);
    }

    [Fact]
    public void ThreeCardsAreCountedOnlyWhenTheyLandWithATip()
    {
        using var game = RewardScene.AtHome();
        float moveTime = game.Scene().doubleCoin.moveTime;
        Messenger.Default.Publish(new AddCoinCardMessage(3, new Vector3(540f, 900f, 0f)));
        // Stops 0.2 s short of moveTime + 0.3 s, with three cards still in flight; the next 0.4 s
        // run ends 0.2 s past that point.
        game.Run(0.3f + moveTime - 0.2f);
        Assert.Equal(0, game.UserData.GetDoubleCoinCount());
        Assert.Equal(3, game.Home().DoubleCoin.CardsInFlight);

        game.Run(0.4f);
        Assert.Equal(3, game.UserData.GetDoubleCoinCount());
        Assert.Equal(0, game.Home().DoubleCoin.CardsInFlight);
        Assert.True(HasText(game.Canvas.Root, " +3"), "no +3 tip floats");
    }

    /// <summary>
    /// Searches depth first and skips an inactive widget with its whole subtree, so hidden text
    /// doesn't count. The match is on the ending, which lets anything stand before " +3".
    /// </summary>
    private static bool HasText(Sandtable.Engine.Ui.Widget w, string ending)
    {
        if (!w.Active)
            return false;
        if (w is Sandtable.Engine.Ui.Text text && text.Content.EndsWith(ending, StringComparison.Ordinal))
            return true;
        foreach (var child in w.Children)
        {
            if (HasText(child, ending))
                return true;
        }
        return false;
    }

    [Fact]
    public void WhenTheLastBattleIsCountedDownTheNextFrameClearsTheFlagAndTheLabel()
    {
        using var game = RewardScene.AtHome();
        game.UserData.SetDoubleCoinRemain(1);
        game.Frame();
        // Proves the flag was on first, so the false below is a real change and not the starting
        // value.
        Assert.True(game.Level.GetLevelData().doubleCoin);
        Assert.True(game.Home().DoubleCoin.validTimeText.Active);

        game.UserData.SetDoubleCoinRemain(0);
        game.Frame();
        Assert.False(game.Level.GetLevelData().doubleCoin);
        Assert.False(game.Home().DoubleCoin.validTimeText.Active);
    }
}
