/*
 * Names the screens that can be requested, with explicit numbers that have gaps, so adding a
 * member need not shift the others; MatchView is the default value.
 */
namespace Sandtable.Game.Shell;

/// <summary>Which screen a ShowViewMessage opens.</summary>
public enum ShowViewType
{
    MatchView = 0,
    SettingsView = 1,
    RankView = 2,
    OpenLevelBoxIronView = 3,
    OpenLevelBoxGoldView = 4,
    OpenSoldierBoxGoldView = 5,
    OpenHeroBoxGoldView = 6,
    JingJi = 11,
    Offline = 12,
    LevelGoldBoxGet = 13,
    UseDoubleCoin = 14,
    PVPTips = 15,
    PVPWarning = 16,
    DailyShop = 18,
    BossDialog = 19,
    PassCheckWindow = 21,
}
