/*
 * Plays the box view inside a whole game at home, from cool-down, price or video through to the
 * payout. A box is raised either by OpenGoldBox, which taps the home tile, or by publishing a
 * ShowViewMessage. Rewards are read from captured messages, so a capture must begin before the
 * step that pays. Time moves only as the tests run frames, and each wait must outlast the
 * animation it covers. Further tests keep reward tips clear of the panel and check what quitting
 * does with a box on show.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Ui.Hud;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Rewards;

public sealed class LevelBoxOpenViewTests
{
    /// <summary>
    /// Sets one box and its deadline, then runs a frame so that the home tile can take them in
    /// before it is tapped. The deadline counts from the game's own clock, and the closing half
    /// second lets the view open.
    /// </summary>
    private static void OpenGoldBox(Tests.Harness.GameHarness game, TimeSpan coolDown)
    {
        game.UserData.SetLevelBoxGoldCount(1);
        game.UserData.SetLevelBoxGoldOpenTime(game.Now.Add(coolDown).Ticks);
        game.Frame();
        game.Tap("LevelBoxGoldButton");
        game.Run(0.5f);
    }

    [Fact]
    public void AVipGoldBoxOpensAtOnceDuringACoolDownAndTheCounterShowsNoTimer()
    {
        using var game = RewardScene.AtHome();
        game.UserData.SetVIP(true);
        var grants = game.Capture<ResAddMessage>();
        OpenGoldBox(game, TimeSpan.FromHours(1));
        Assert.False(game.Home().LevelBoxGold.openTimeText.Active);
        var view = game.BoxView();
        Assert.Equal(LevelBoxType.GoldBox, view.BoxType);
        // With no wait there is nothing to buy off, so neither the price button nor the timer is
        // offered.
        Assert.Null(game.Find("BoxCoinButton"));
        Assert.Null(game.Find("timeText"));

        game.Tap("BoxOpenButton");
        Assert.Equal(LevelBoxOpenState.Opened, view.OpenState);
        game.Run(2f);
        Assert.Equal(0, game.UserData.GetLevelBoxGoldCount());
        // Opening starts a new cool-down for a VIP too. The clock has run on for up to two seconds
        // since the deadline was set, hence the tolerance of two seconds.
        Assert.Equal(game.Now.AddSeconds(game.Scene().levelBoxes.boxOpenTime).Ticks, game.UserData.GetLevelBoxGoldOpenTime(), (double)TimeSpan.TicksPerSecond * 2);
        var grant = Assert.Single(grants);
        Assert.NotEqual(BoxRewardType.CoinCard, view.LastReward);
        // The list pattern accepts exactly one soldier whose slot is -1; a null or longer list
        // does not match.
        Assert.True(grant.coin > 0 || grant.gem > 0 || grant.soliderData is [{ slot: -1 }], "the box paid nothing");
        Assert.False(view.Visible);
    }

    [Fact]
    public void AnAdvertisementOf300SecondsAgainstA100SecondCoolDownFreesTheBoxWithoutOpeningIt()
    {
        using var game = RewardScene.AtHome(AdMode.Video);
        // Set longer than the 100 second wait, so the video takes off more than is left.
        game.Scene().levelBoxes.adRemoveTime = 300f;
        // The advertisement button needs a loaded video, so loading has to finish before the box
        // is opened.
        Assert.True(game.RunUntil(() => game.Sdk.HasRewardedVideo(), RewardedVideo.LoadSeconds + 0.5f), "no video became ready");
        var requests = game.Capture<ShowRewardAD>();
        OpenGoldBox(game, TimeSpan.FromSeconds(100));
        var view = game.BoxView();
        Assert.Equal(LevelBoxOpenState.OpenInTime, view.OpenState);
        // Half a second has passed since the deadline was set 100 seconds ahead, so a little over
        // 99 seconds are left and the fraction is dropped: 1 minute 39.
        Assert.Equal("00:01:39", ((Sandtable.Engine.Ui.Text)game.Find("timeText")!).Content);
        long before = game.UserData.GetLevelBoxGoldOpenTime();

        game.Tap("BoxAdButton");
        var request = Assert.Single(requests);
        Assert.Equal((ADType.LevelBoxAD, 400, 0, "AD.BaoXiangOpen"), (request.type, request.coin, request.gem, request.eventKey));
        // The test publishes the reward message itself, so it does not depend on a video being
        // played to its end.
        Messenger.Default.Publish(new ADLevelBoxSecMessage());
        game.Frame();

        // The full 300 seconds come off although fewer than 100 were left, which puts the deadline
        // about 200 seconds in the past. The box becomes free but stays counted until the player
        // opens it.
        Assert.Equal(before - TimeSpan.FromSeconds(300).Ticks, game.UserData.GetLevelBoxGoldOpenTime());
        Assert.Equal(LevelBoxOpenState.OpenOutTime, view.OpenState);
        Assert.NotNull(game.Find("BoxOpenButton"));
        Assert.Equal(1, game.UserData.GetLevelBoxGoldCount());
    }

    [Fact]
    public void WithoutAVideoTheAdButtonStaysHidden()
    {
        using var game = RewardScene.AtHome();
        OpenGoldBox(game, TimeSpan.FromMinutes(10));
        // Shows that the waiting panel is up, so the missing advertisement button is not just a
        // missing view.
        Assert.NotNull(game.Find("BoxCoinButton"));
        Assert.Null(game.Find("BoxAdButton"));
    }

    [Fact]
    public void CoinsShortAskForMoreAndEnoughCoinsPayAndOpen()
    {
        using var game = RewardScene.AtHome();
        var price = game.Scene().levelBoxes.openNeedCoin;
        var warnings = game.Capture<ShowResourceWarningDialogMessage>();
        // One coin short is the closest case that must still be refused, with the coins and the
        // box untouched.
        game.Player.coin = price - 1;
        OpenGoldBox(game, TimeSpan.FromMinutes(10));
        game.Tap("BoxCoinButton");
        Assert.True(Assert.Single(warnings).coin);
        Assert.Equal(price - 1, game.Player.coin);
        Assert.Equal(LevelBoxOpenState.OpenInTime, game.BoxView().OpenState);

        // The not-enough-coins dialog stands over the box until it is closed.
        game.Run(0.5f);
        game.Tap("CloseButton");
        game.Run(0.5f);
        // The shop button belongs to the dialog; its absence shows that the next tap reaches the
        // box.
        Assert.Null(game.Find("GoShopButton"));
        game.Player.coin = price;
        var grants = game.Capture<ResAddMessage>();
        game.Tap("BoxCoinButton");
        Assert.Equal(LevelBoxOpenState.Opened, game.BoxView().OpenState);
        // The price is taken with the payout, not before the show.
        Assert.Equal(price, game.Player.coin);
        game.Run(4f);
        var grant = Assert.Single(grants);
        // The player held exactly the price, so price - price + grant leaves just the granted
        // coins, or zero if the box gave something else.
        Assert.Equal(grant.coin, game.Player.coin);
        Assert.Equal(0, game.UserData.GetLevelBoxGoldCount());
    }

    [Fact]
    public void AnIronBoxCardFliesIntoTheDoubleCoinElement()
    {
        using var game = RewardScene.AtHome();
        var cards = game.Capture<AddCoinCardMessage>();
        var view = game.BoxView();
        // An iron box's reward varies, so boxes are opened until one gives a coin card, forty at
        // the most.
        for (int tries = 0; tries < 40 && cards.Count == 0; tries++)
        {
            Messenger.Default.Publish(new ShowViewMessage(ShowViewType.OpenLevelBoxIronView));
            game.Run(0.4f);
            game.Tap("BoxOpenButton");
            game.Run(2f);
        }
        Assert.Equal(BoxRewardType.CoinCard, view.LastReward);
        Assert.Equal(1, Assert.Single(cards).count);
        // The card has been announced but is still flying, so this count does not include it yet.
        // The wait below covers the flight and a margin.
        int before = game.UserData.GetDoubleCoinCount();
        game.Run(game.Scene().doubleCoin.moveTime + 0.6f);
        Assert.Equal(before + 1, game.UserData.GetDoubleCoinCount());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWonHeroPosesAsItsModelOnTheBoxsOwnStageAndItsPortraitStandsInWithoutOne(bool looks)
    {
        // With looks supplied the hero can be drawn as a model; without them the portrait takes
        // its place. The rest of the show must be the same in both cases.
        using var game = RewardScene.AtHome(looks: looks ? new NumberedLooks() : null);
        var grants = game.Capture<ResAddMessage>();
        ShowUIHero? spinHero = ShowUIHero.instance;
        Assert.NotNull(spinHero);
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.OpenHeroBoxGoldView, 3));
        game.Run(0.4f);
        game.Tap("BoxOpenButton");
        game.Run(0.6f);

        var view = game.BoxView();
        // The reference is kept because the view lets go of its model when the show ends, while
        // the type is still needed for the last check.
        UIHeroAnim model = view.RewardModel.current ?? throw new Xunit.Sdk.XunitException("no model was presented");
        Assert.True((int)model.soldierType > 10, $"{model.soldierType} is no hero");
        // Stage and portrait exclude each other, yet a current model is set and posing in both
        // cases.
        Assert.Equal(looks, view.RewardModel.stage!.ActiveInTree);
        Assert.Equal(!looks, view.RewardPortrait.ActiveInTree);
        Assert.True(model.posing);
        // The box's model is its own: the spin's hero is still the scene's and shows nothing.
        Assert.Same(spinHero, ShowUIHero.instance);
        Assert.Null(spinHero!.current);

        game.Run(2f);
        Assert.Null(view.RewardModel.current);
        Assert.False(view.RewardModel.stage!.ActiveInTree);
        SoldierData won = Assert.Single(Assert.Single(grants).soliderData!);
        // The hero granted must be the one shown, at the level 3 given in the message that opened
        // the box.
        Assert.Equal((model.soldierType, 3), (won.type, won.level));
    }

    [Fact]
    public void RewardTipsPaidWhileABoxIsUpFloatUnderItsPanelAndGoBackHomeWhenItCloses()
    {
        using var game = RewardScene.AtHome();
        GetSoldierTips tips = GetSoldierTips.instance!;
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.OpenHeroBoxGoldView, 1));
        game.Run(0.4f);
        Messenger.Default.Publish(new ResAddMessage(2100, 1, 10, new System.Numerics.Vector3(float.NegativeInfinity, 0f, 0f), 0, false, null, this));
        // The grant holds coins and one gem, and each makes its own line, hence two tips.
        Assert.True(game.RunUntil(() => tips.floatingCount == 2, 5f), "the coin and gem lines did not float");
        game.Run(0.5f);

        var panel = game.Find("BoxPanel")!.CanvasRect;
        foreach (var tip in tips.layer.Children.Where(c => c.Active))
        {
            // An intersection without height means that the two rectangles do not overlap.
            Assert.True(tip.CanvasRect.Intersect(panel).Height <= 0f, $"a tip at {tip.CanvasRect} covers the panel at {panel}");
            Assert.True(tip.CanvasRect.Bottom <= game.Canvas.Size.Y, $"a tip at {tip.CanvasRect} leaves the screen");
        }

        game.Tap("BoxCloseButton");
        game.Run(1f);
        Assert.False(game.BoxView().Visible);
        // The path is held by the one shared tips instance, so the box view must put it back;
        // otherwise later tips at home would still float along the box's path.
        Assert.Equal(GetSoldierTips.HomePath, (tips.start, tips.end));
    }

    [Theory]
    // Portrait windows, and a 4:3 one at 110 %, the shortest canvas a window gets: under the panel.
    [InlineData(1080f, 1920f, false)]
    [InlineData(1440f, 1600f, false)]
    [InlineData(1939f, 1455f, false)]
    // Landscape: beside it, at 100 % and at 110 %.
    [InlineData(2844f, 1600f, true)]
    [InlineData(2585f, 1455f, true)]
    public void RewardTipsFloatClearOfTheBoxPanelOnEveryCanvasAScreenCanHave(float width, float height, bool beside)
    {
        var canvas = new System.Numerics.Vector2(width, height);
        // Positions are measured from the canvas centre with Y growing downwards, which is why the
        // checks below compare absolute values with half sizes.
        var (start, end) = LevelBoxOpenView.TipPath(canvas);
        // The panel is scaled to fit the canvas, so its half size must be scaled the same way
        // before it is compared.
        var half = LevelBoxOpenView.PanelSize * 0.5f * Engine.Ui.Widget.FitScale(LevelBoxOpenView.PanelSize, canvas);
        // Two lines stacked, the older a line above the newer, each line as tall as a tip's label and as wide as a long one's ink.
        var line = new System.Numerics.Vector2(520f, 90f);
        float spacing = Engine.Ui.UiStyle.HeadingSize * GetSoldierTips.LineSpacing;
        Assert.True(start.Y > end.Y, "tips float upwards");
        // The third point is the older line, pushed one spacing above the end of the path, and
        // therefore the highest a tip gets.
        foreach (var centre in new[] { start, end, end - new System.Numerics.Vector2(0f, spacing) })
        {
            // Being clear on one axis is enough, since rectangles apart in X or in Y cannot
            // overlap.
            bool clearOfPanel = MathF.Abs(centre.X) - line.X * 0.5f >= half.X || MathF.Abs(centre.Y) - line.Y * 0.5f >= half.Y;
            Assert.True(clearOfPanel, $"a tip at {centre} covers the panel of half size {half}");
            // On a 1080 by 1920 canvas the line's half size of 260 by 45 allows a centre up to 280
            // sideways and 915 up or down.
            Assert.True(MathF.Abs(centre.X) + line.X * 0.5f <= width * 0.5f && MathF.Abs(centre.Y) + line.Y * 0.5f <= height * 0.5f,
                $"a tip at {centre} leaves the {width}x{height} canvas");
        }
        Assert.Equal(beside, start.X != 0f);
    }

    [Theory]
    [InlineData(ShowViewType.OpenLevelBoxIronView, false)]
    [InlineData(ShowViewType.OpenLevelBoxIronView, true)]
    [InlineData(ShowViewType.OpenSoldierBoxGoldView, false)]
    [InlineData(ShowViewType.OpenHeroBoxGoldView, false)]
    [InlineData(ShowViewType.OpenHeroBoxGoldView, true)]
    public void EndingTheGameWithABoxOnShowPaysIt(ShowViewType box, bool opened)
    {
        using var game = RewardScene.AtHome();
        var grants = game.Capture<ResAddMessage>();
        var cards = game.Capture<AddCoinCardMessage>();
        var p = game.Player;
        // A plain sum over every kind of reward, so it grows whichever one the box gives.
        int wealth = p.coin + p.gem + p.soldiers.list.Count + p.soldiersCard.list.Count + p.doubleCoinCount;
        Messenger.Default.Publish(new ShowViewMessage(box, 2));
        game.Run(0.4f);
        Assert.True(game.BoxView().Visible);
        if (opened)
        {
            game.Tap("BoxOpenButton");
            game.Run(0.2f);
        }

        Assert.True(game.Launcher.Quit());

        // One message in all: the reward is neither lost nor paid twice, whether the box was still
        // closed or already 0.2 seconds into its show.
        Assert.Equal(1, grants.Count + cards.Count);
        var saved = new UserData();
        new Sandtable.Game.Player.UserDataStore(game.DataFolder).Load(saved);
        Assert.True(saved.coin + saved.gem + saved.soldiers.list.Count + saved.soldiersCard.list.Count + saved.doubleCoinCount > wealth,
            "the box's reward did not reach the save");
    }

    [Fact]
    public void EndingTheGameWithAGoldBoxNotYetOpenedKeepsIt()
    {
        using var game = RewardScene.AtHome();
        var grants = game.Capture<ResAddMessage>();
        OpenGoldBox(game, TimeSpan.FromMinutes(10));
        Assert.True(game.BoxView().Visible);

        Assert.True(game.Launcher.Quit());

        // A gold box is spent from a saved count, so quitting before it is opened pays nothing and
        // leaves that count at 1.
        Assert.Empty(grants);
        var saved = new UserData();
        new Sandtable.Game.Player.UserDataStore(game.DataFolder).Load(saved);
        Assert.Equal(1, saved.levelBoxGoldCount);
    }
}
