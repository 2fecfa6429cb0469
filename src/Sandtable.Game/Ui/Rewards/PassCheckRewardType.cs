namespace Sandtable.Game.Ui.Rewards;

/// <summary>What one pass reward pays: coins, gems, double-coin cards, an iron box or a gold box.</summary>
public enum PassCheckRewardType
{
    jinBi = 0,
    zuanShi = 1,
    shuangBeiJinBi = 2,
    tieXiangZi = 3,
    jinXiangZi = 4,
}
