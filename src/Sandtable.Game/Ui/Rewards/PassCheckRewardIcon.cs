using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>The picture of a pass reward type: an interface icon and its variant.</summary>
public readonly record struct PassCheckRewardIcon(UiIcon icon, int variant)
{
    public static PassCheckRewardIcon For(PassCheckRewardType type) => type switch
    {
        PassCheckRewardType.jinBi => new(UiIcon.Coin, 1),
        PassCheckRewardType.zuanShi => new(UiIcon.Gem, 1),
        PassCheckRewardType.shuangBeiJinBi => new(UiIcon.CoinCard, 0),
        PassCheckRewardType.tieXiangZi => new(UiIcon.Box, 1),
        PassCheckRewardType.jinXiangZi => new(UiIcon.Box, 2),
        _ => new(UiIcon.None, 0),
    };
}
