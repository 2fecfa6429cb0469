/*
 * Exercises the daily shop panel and its three offers, each with its own daily counter. Open
 * publishes a ShowViewMessage and picks the panel out of the main view's children. Without VIP, a
 * press only closes the panel and requests a video; the DailyShopRewardMessage that follows opens
 * the box and lowers the counter. With VIP, the press grants the reward directly. The Game used
 * throughout comes from the AtHomeTest base class.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Tests.Ui.Shops;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Rewards;

public sealed class DailyShopViewTests : AtHomeTest
{
    /// <summary>
    /// The panel is open as soon as the message is published, and the half second lets it settle
    /// before a tap. Single also requires that repeated calls find one panel, not a new one each
    /// time.
    /// </summary>
    private DailyShopView Open()
    {
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.DailyShop, 0, this));
        var view = Game.Main.Children.OfType<DailyShopView>().Single();
        Assert.True(view.IsOpen);
        Game.Run(0.5f);
        return view;
    }

    [Fact]
    public void ASpentHeroBoxCountsDownToMidnightAndComesBackWithTheNewDay()
    {
        Game.UserData.SetDaily3Count(0);
        Game.Now = new DateTime(2026, 6, 1, 23, 59, 30, DateTimeKind.Local);
        var view = Open();
        Game.Now = new DateTime(2026, 6, 1, 23, 59, 50, DateTimeKind.Local);

        // Called directly so that the text follows the clock just set: 23:59:50 leaves ten seconds
        // to midnight.
        view.CheckState(Game.UserData);

        Assert.Equal("00:00:10", view.timeText3.Content);
        Assert.False(view.dailyButton3.EffectiveInteractable);
        Assert.Equal("Limit:2/2", view.timeText1.Content);
        Assert.True(view.dailyButton1.EffectiveInteractable);

        // The game's clock advances with Run, so eleven seconds carry it past midnight and the
        // spent counter is refilled.
        Game.Run(11f);

        Assert.Equal(1, Game.UserData.GetDaily3Count());
        Assert.Equal("Limit:1/1", view.timeText3.Content);
        Assert.True(view.dailyButton3.EffectiveInteractable);
    }

    [Fact]
    public void AVipPressOfTheGemsPays20GemsAndClosesWithoutAVideo()
    {
        Game.UserData.SetVIP(true);
        var videos = Game.Capture<ShowRewardAD>();
        int gem = Game.Player.gem;
        var view = Open();

        Game.Tap("dailyButton2");

        Assert.Empty(videos);
        Assert.False(view.IsOpen);
        Assert.Equal(1, Game.UserData.GetDaily2Count());
        Game.Run(2.5f);
        Assert.Equal(gem + 20, Game.Player.gem);
        // IsOpen turns false on the press, but Visible only once the panel has finished closing,
        // hence the check after the wait.
        Assert.False(view.Visible);
    }

    [Fact]
    public void TwoVideosForTheSoldierBoxSpendItForTheDay()
    {
        var videos = Game.Capture<ShowRewardAD>();
        var views = Game.Capture<ShowViewMessage>();
        // Two rounds, because the soldier box has a daily limit of 2.
        for (int i = 0; i < 2; i++)
        {
            var view = Open();
            Game.Tap("dailyButton1");
            Assert.False(view.IsOpen);
            Game.Run(0.5f);
            // The video's reward comes back through the bus as the SDK service sends it.
            Messenger.Default.Publish(new DailyShopRewardMessage(DailyShopType.Daily1, this));
        }

        Assert.Equal(2, videos.Count);
        Assert.All(videos, v => Assert.Equal((ADType.Daily1, 0, 0, "AD.Daily.Soldier"), (v.type, v.coin, v.gem, v.eventKey)));
        Assert.Equal(2, views.Count(v => v.type == ShowViewType.OpenSoldierBoxGoldView));
        Assert.Equal(0, Game.UserData.GetDaily1Count());
        var again = Open();
        Assert.False(again.dailyButton1.EffectiveInteractable);
    }

    /// <summary>
    /// The counters start at 2, 2 and 1. A Daily1 reward leaves 1, 2 and 1, and a Daily3 reward
    /// leaves 2, 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(DailyShopType.Daily1, ShowViewType.OpenSoldierBoxGoldView, 1, 2, 1)]
    [InlineData(DailyShopType.Daily3, ShowViewType.OpenHeroBoxGoldView, 1, 2, 2)]
    public void TheRewardOpensItsBoxAndLowersOnlyItsOwnCounterWithoutThePanel(DailyShopType type, ShowViewType box, int level, int daily2After, int daily1After)
    {
        var views = Game.Capture<ShowViewMessage>();

        // Published without opening the panel first: the reward must be handled even when no panel
        // is showing.
        Messenger.Default.Publish(new DailyShopRewardMessage(type, this));

        var opened = Assert.Single(views);
        Assert.Equal((box, level), (opened.type, opened.intValue_1));
        Assert.Equal(daily2After, Game.UserData.GetDaily2Count());
        Assert.Equal(daily1After, Game.UserData.GetDaily1Count());
        Assert.Equal(type == DailyShopType.Daily3 ? 0 : 1, Game.UserData.GetDaily3Count());
        Assert.False(Game.Main.Children.OfType<DailyShopView>().Single().Visible);
    }
}
