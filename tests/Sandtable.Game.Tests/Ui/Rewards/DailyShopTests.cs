/*
 * Runs DailyShop against a service on a fixed date and judges it by the counters it leaves and the
 * messages it publishes. Pay is called alone to check each item's payout, and Take to check
 * whether a video is asked for before anything is paid.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Rewards;

/// <summary>The daily items' payout and price, on the record alone.</summary>
public sealed class DailyShopTests
{
    private static readonly DateTime March5 = new(2025, 3, 5, 10, 0, 0);

    /// <summary>
    /// The counters start at 2, 2 and 1, so each row differs from that start by one in a single
    /// place.
    /// </summary>
    [Theory]
    [InlineData(DailyShopType.Daily1, 1, 2, 1)]
    [InlineData(DailyShopType.Daily2, 2, 1, 1)]
    [InlineData(DailyShopType.Daily3, 2, 2, 0)]
    public void APayoutLowersOnlyItsOwnCounter(DailyShopType type, int daily1, int daily2, int daily3)
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        h.Run(0.1f);
        var views = new List<ShowViewMessage>();
        var grants = new List<ResAddMessage>();
        // The messenger is shared, so the subscriptions are disposed with the test and do not
        // collect messages from later ones.
        using var v = Messenger.Default.Subscribe<ShowViewMessage>(views.Add);
        using var g = Messenger.Default.Subscribe<ResAddMessage>(grants.Add);
        var data = new DailyShopSceneData();

        new DailyShop(service, data).Pay(type, this);

        Assert.Equal((daily1, daily2, daily3), (service.GetDaily1Count(), service.GetDaily2Count(), service.GetDaily3Count()));
        switch (type)
        {
            // The gems are granted directly, while the other two items only open a box view that
            // carries the box's level.
            case DailyShopType.Daily2:
                Assert.Empty(views);
                Assert.Equal(data.gemReward, Assert.Single(grants).gem);
                break;
            default:
                Assert.Empty(grants);
                var box = Assert.Single(views);
                var expected = type == DailyShopType.Daily1
                    ? (ShowViewType.OpenSoldierBoxGoldView, data.soldierBoxLevel)
                    : (ShowViewType.OpenHeroBoxGoldView, data.heroBoxLevel);
                Assert.Equal(expected, (box.type, box.intValue_1));
                break;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TakingCostsAVideoUnlessVip(bool vip)
    {
        using var h = new ServiceHarness(March5);
        var service = h.Start();
        h.Run(0.1f);
        if (vip)
            service.SetVIP(true);
        else
            h.Data.vipExpireTime = March5.AddDays(-1).Ticks;
        // VIP status is settled by now: the other case gets an expiry a day in the past.
        var videos = new List<ShowRewardAD>();
        using var s = Messenger.Default.Subscribe<ShowRewardAD>(videos.Add);

        new DailyShop(service, new DailyShopSceneData()).Take(DailyShopType.Daily2, this);

        // A VIP is paid at once, 2 down to 1. Otherwise only the video is requested and the
        // counter stays at 2.
        Assert.Equal(vip ? 1 : 2, service.GetDaily2Count());
        Assert.Equal(vip ? 0 : 1, videos.Count);
        if (!vip)
            Assert.Equal(ADType.Daily2, videos[0].type);
    }
}
