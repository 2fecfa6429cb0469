namespace Sandtable.Game.Config;

/// <summary>What level boxes hold and the gold box's cool-down.</summary>
public sealed class LevelBoxData
{
    /// <summary>Seconds after a gold box is opened before the next opens for free.</summary>
    public float boxOpenTime { get; set; } = 7200f;

    /// <summary>Seconds of cool-down one advertisement removes.</summary>
    public float adRemoveTime { get; set; } = 1800f;

    /// <summary>Coins that open a gold box during its cool-down.</summary>
    public int openNeedCoin { get; set; } = 500;

    public IntRange ironCoin { get; set; } = new(300, 800);
    public IntRange ironGem { get; set; } = new(10, 20);
    public IntRange goldCoin { get; set; } = new(1000, 2500);
    public IntRange goldGem { get; set; } = new(30, 60);

    /// <summary>Level of the soldier in an iron box and of the hero in a gold box.</summary>
    public IntRange soliderLevel { get; set; } = new(1, 3);
    public IntRange heroLevel { get; set; } = new(1, 2);

    /// <summary>Seconds of the show and hide animation.</summary>
    public float showDuration { get; set; } = 0.3f;
}
