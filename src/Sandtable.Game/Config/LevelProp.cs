namespace Sandtable.Game.Config;

/// <summary>Economy constants. Shared; only chouBingCoin, winRankScore and loseRankScore change at run time.</summary>
public sealed class LevelProp
{
    public int killCoin { get; set; } = 1;
    public int winCoin { get; set; } = 100;
    public int loseCoin { get; set; } = 50;
    public int winGem { get; set; } = 1;
    public int strength1000 { get; set; } = 5;
    public int chouBingCoin { get; set; } = 1500;
    public int winRankScore { get; set; }
    public int loseRankScore { get; set; }
}
