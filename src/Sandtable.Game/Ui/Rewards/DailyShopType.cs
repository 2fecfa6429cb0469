/*
 * Names the three daily items that DailyShopItems maps to limits, counters and advertisements.
 */
namespace Sandtable.Game.Ui.Rewards;

public enum DailyShopType
{
    Daily1 = 0,
    Daily2 = 1,
    Daily3 = 2,
}
