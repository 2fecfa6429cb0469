/*
 * Checks what time away from the game earns, first through the pure calculations in OfflineReward,
 * then through the offline window in a booted game. The scene tests plant a last-play stamp
 * relative to game.Now, open the window from the home screen and press its buttons. They then read
 * the texts, the published ResAddMessage and the stamp. That stamp is the base time of the next
 * reward, so whether collecting moves it matters as much as the amount.
 */
using Sandtable.Game.Config;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Rewards;

public sealed class OfflineRewardTests
{
    private static readonly DateTime s_now = new(2026, 6, 1, 18, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Coins come at 4 a minute: 90 minutes give 360 and 13 hours 3120, while 30 hours would give
    /// 7200 but stop at 6000. VIP doubles both amounts, caps included. The label drops whole days,
    /// so 30 hours reads 06:00:00. A negative time away puts the stamp in the future, which gives
    /// nothing and an empty label.
    /// </summary>
    [Theory]
    [InlineData(59, false, 0, 0, "00:00:59")]
    [InlineData(90 * 60, false, 360, 4, "01:30:00")]
    [InlineData(90 * 60, true, 720, 8, "01:30:00")]
    [InlineData(13 * 3600, false, 3120, 50, "13:00:00")]
    [InlineData(30 * 3600, false, 6000, 50, "06:00:00")]
    [InlineData(30 * 3600, true, 12000, 100, "06:00:00")]
    [InlineData(-600, false, 0, 0, "")]
    public void AmountsAndTimeLabelByTimeAway(int secondsAway, bool vip, int coin, int gem, string label)
    {
        long last = s_now.AddSeconds(-secondsAway).Ticks;
        Assert.Equal((coin, gem), OfflineReward.Amounts(last, s_now, vip, new OfflineRewardData()));
        Assert.Equal(label, OfflineReward.DeltaTime(last, s_now));
    }

    /// <summary>
    /// Zero and negative stamps count as unset. Stamp 1 lies about 2025 years back, roughly 1.07
    /// billion minutes; at 4 coins each that exceeds an int, so the cap has to hold before any
    /// narrowing.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-5L)]
    [InlineData(1L)]
    public void AStampNeverSetGivesNothingAndAnAncientOneHitsTheCapWithoutWrapping(long last)
    {
        var amounts = OfflineReward.Amounts(last, s_now, true, new OfflineRewardData());
        Assert.Equal(last > 0 ? (12000, 100) : (0, 0), amounts);
    }

    [Fact]
    public void TheBoxWearsABadgeWhileARewardWaitsAndTheWindowSaysWhenNothingDoes()
    {
        using var game = RewardScene.AtHome();
        var box = game.Home().Root.Find("OfflineBox") as OfflineBox ?? throw new Xunit.Sdk.XunitException("no offline box");
        // Thirty seconds is under the first paid minute, so the window opens with the "nothing"
        // hint and the box has no badge.
        game.UserData.SetLastPlayTime(game.Now.AddSeconds(-30).Ticks);
        game.Run(1.2f);
        Assert.False(box.BadgeShown);
        game.Tap("OfflineBoxButton");
        game.Run(0.5f);
        Assert.Equal("offline.nothing", ((Sandtable.Engine.Ui.Text)game.Find("hint")!).Key);
        game.Tap("OfflineCloseButton");
        game.Run(0.5f);

        game.UserData.SetLastPlayTime(game.Now.AddHours(-2).Ticks);
        game.Run(1.2f);
        Assert.True(box.BadgeShown);
        game.Tap("OfflineBoxButton");
        game.Run(0.5f);
        Assert.Equal("offline.hint", ((Sandtable.Engine.Ui.Text)game.Find("hint")!).Key);
        game.Tap("OfflineCollectButton");
        game.Run(1.2f);
        Assert.False(box.BadgeShown);
    }

    /// <summary>
    /// Keeping the stamp lets the 59 seconds count towards the next reward; moving it would throw
    /// them away.
    /// </summary>
    [Fact]
    public void FiftyNineSecondsAfterCollectingTheButtonOnlyClosesAndKeepsTheBaseTime()
    {
        using var game = RewardScene.AtHome();
        var grants = game.Capture<ResAddMessage>();
        long base0 = game.Now.AddSeconds(-59).Ticks;
        game.UserData.SetLastPlayTime(base0);
        game.Tap("OfflineBoxButton");
        game.Run(0.5f);
        Assert.Equal("0", ((Sandtable.Engine.Ui.Text)game.Find("coinNumText")!).Content);
        game.Tap("OfflineCollectButton");
        game.Run(0.5f);
        Assert.Empty(grants);
        Assert.Equal(base0, game.UserData.GetLastPlayTime());
        Assert.Null(game.Find("OfflineCollectButton"));
    }

    /// <summary>
    /// The rate follows the VIP state at collection, so forty days pay the plain caps of 6000 and
    /// 50, not the doubled ones.
    /// </summary>
    [Fact]
    public void APlayerWhoLosesVipBeforeCollectingGetsTheLowerRateForTheWholeTime()
    {
        using var game = RewardScene.AtHome();
        game.UserData.SetVIP(true);
        game.UserData.SetLastPlayTime(game.Now.Ticks);
        // Forty days on the month of VIP has run out.
        game.Now = game.Now.AddDays(40);
        var grants = game.Capture<ResAddMessage>();
        game.Tap("OfflineBoxButton");
        game.Run(0.5f);
        game.Tap("OfflineCollectButton");
        var grant = Assert.Single(grants);
        Assert.Equal((6000, 50, 40), (grant.coin, grant.gem, grant.vfxCount));
        // The stamp must land within one second of now. The ticks are compared as doubles, whose
        // rounding at this size is far below that tolerance.
        Assert.Equal(game.Now.Ticks, game.UserData.GetLastPlayTime(), (double)TimeSpan.TicksPerSecond);
    }

    /// <summary>
    /// The stamp must stay in the future: resetting it to the earlier clock would let time be
    /// earned twice.
    /// </summary>
    [Fact]
    public void WithTheClockSetBackCollectingIsImpossibleUntilItPassesTheBaseTime()
    {
        using var game = RewardScene.AtHome();
        long future = game.Now.AddHours(2).Ticks;
        game.UserData.SetLastPlayTime(future);
        var grants = game.Capture<ResAddMessage>();
        game.Tap("OfflineBoxButton");
        game.Run(0.5f);
        Assert.Equal("", ((Sandtable.Engine.Ui.Text)game.Find("timeText")!).Content);
        game.Tap("OfflineCollectButton");
        Assert.Empty(grants);
        Assert.Equal(future, game.UserData.GetLastPlayTime());
    }
}
