namespace Sandtable.Game.Ui.Rewards;

/// <summary>What a five-level milestone pays.</summary>
public enum LevelAwardType
{
    BoxIron = 0,
    BoxGold = 1,
    Gold = 2,
    Gem = 3,
}
