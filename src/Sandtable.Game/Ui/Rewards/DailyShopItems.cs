using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>The three daily items as both the daily shop and the coin shop offer them: limits, counters and advertisements.</summary>
public static class DailyShopItems
{
    public const string LimitKey = "tips.xiangoucishu";
    public const string CountFormat = "{0}:{1:D}/{2:D}";

    /// <summary>Times a day each item can be taken; the day rollover refills the counters to these.</summary>
    public static int Limit(DailyShopType type) => type switch
    {
        DailyShopType.Daily1 => 2,
        DailyShopType.Daily2 => 2,
        DailyShopType.Daily3 => 1,
        _ => 0,
    };

    public static int Count(IUserDataService userData, DailyShopType type) => type switch
    {
        DailyShopType.Daily1 => userData.GetDaily1Count(),
        DailyShopType.Daily2 => userData.GetDaily2Count(),
        DailyShopType.Daily3 => userData.GetDaily3Count(),
        _ => 0,
    };

    public static ADType AdType(DailyShopType type) => type switch
    {
        DailyShopType.Daily1 => ADType.Daily1,
        DailyShopType.Daily2 => ADType.Daily2,
        DailyShopType.Daily3 => ADType.Daily3,
        _ => ADType.None,
    };

    public static string AdKey(DailyShopType type) => type switch
    {
        DailyShopType.Daily1 => ThirdPartSDK.adDailySoldier,
        DailyShopType.Daily2 => ThirdPartSDK.adDailyGem,
        DailyShopType.Daily3 => ThirdPartSDK.adDailyHero,
        _ => "",
    };
}
