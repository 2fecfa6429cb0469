using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Config;

/// <summary>The level strip's milestone rewards, dot colours and the bobbing of its reward icons.</summary>
public sealed class LevelProgressData
{
    /// <summary>Reward of each five-level milestone, in order, repeated.</summary>
    public LevelAwardType[] levelAwards { get; set; } =
    [
        LevelAwardType.BoxIron, LevelAwardType.BoxGold, LevelAwardType.Gold,
        LevelAwardType.BoxIron, LevelAwardType.Gem, LevelAwardType.BoxGold,
    ];

    public IntRange rewardGold { get; set; } = new(800, 1500);
    public IntRange rewardGem { get; set; } = new(20, 40);

    /// <summary>Dot colours of passed, current and coming levels, as "#RRGGBB".</summary>
    public string leftColor { get; set; } = "#F5B935";
    public string currColor { get; set; } = "#FFFFFF";
    public string rightColor { get; set; } = "#7A7F8C";

    public float rewardSpeed { get; set; } = 3f;
    public float rewardOffset { get; set; } = 10f;
}
