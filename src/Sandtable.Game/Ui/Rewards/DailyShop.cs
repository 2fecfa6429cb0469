using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// The daily items' rules, the same from the daily shop and the coin shop: taking one costs a
/// video (nothing for a VIP player); its payout is a soldier box, gems or a hero box, and lowers
/// that item's counter for the day.
/// </summary>
public sealed class DailyShop(IUserDataService userDataService, DailyShopSceneData data)
{
    public DailyShopSceneData Data => data;

    /// <summary>Takes a daily item: paid at once for a VIP player, else by asking for its video.</summary>
    public void Take(DailyShopType type, object? sender)
    {
        if (userDataService.GetVIP())
            Pay(type, sender);
        else
            Messenger.Default.Publish(new ShowRewardAD(DailyShopItems.AdType(type), 0, 0, DailyShopItems.AdKey(type), sender));
    }

    /// <summary>
    /// Pays a daily item and lowers its counter; also what a video's reward does, with or without a
    /// shop on screen. It does not look at the counter: an item is offered only while one is left.
    /// </summary>
    public void Pay(DailyShopType type, object? sender)
    {
        var bus = Messenger.Default;
        switch (type)
        {
            case DailyShopType.Daily1:
                bus.Publish(new ShowViewMessage(ShowViewType.OpenSoldierBoxGoldView, data.soldierBoxLevel, sender));
                userDataService.SetDaily1Count(userDataService.GetDaily1Count() - 1);
                break;
            case DailyShopType.Daily2:
                bus.Publish(new ResAddMessage(0, data.gemReward, data.gemIcons, new Vector3(float.NegativeInfinity), 0, false, null, sender));
                userDataService.SetDaily2Count(userDataService.GetDaily2Count() - 1);
                break;
            case DailyShopType.Daily3:
                bus.Publish(new ShowViewMessage(ShowViewType.OpenHeroBoxGoldView, data.heroBoxLevel, sender));
                userDataService.SetDaily3Count(userDataService.GetDaily3Count() - 1);
                break;
        }
    }
}
