namespace Sandtable.Game.Ui.Rewards;

/// <summary>The outcomes of a box's draw, numbered as the draw numbers them.</summary>
public enum BoxRewardType
{
    Coin = 0,
    Gem = 1,
    Soldier = 2,
    CoinCard = 3,
    Num = 4,
}
