/*
 * Pins the arithmetic of rank scores: the tier of a score, the gems paid for reaching a tier, and
 * changes kept between 0 and the maximum.
 */
using Sandtable.Game.Player;

namespace Sandtable.Game.Tests.Player;

public class RankScoreTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(199, 0)]
    [InlineData(200, 1)]
    [InlineData(3999, 19)]
    [InlineData(4000, 20)]
    [InlineData(RankScore.Max, 20)]
    [InlineData(-300, 0)]
    public void ATierEveryTwoHundredPointsUpToTwenty(int score, int tier) => Assert.Equal(tier, RankScore.Tier(score));

    [Fact]
    public void EveryTierReadsBackFromItsPromotionGems()
    {
        // Reading back works only if no two tiers pay the same number of gems, tier 0 included.
        for (int tier = 0; tier <= RankScore.MaxTier; tier++)
            Assert.Equal(tier, RankScore.TierOfPromotionGems(RankScore.PromotionGems(tier)));
        Assert.Equal(15, RankScore.PromotionGems(2));
    }

    /// <summary>
    /// The last row would overflow an int if simply added, and must still end at the maximum.
    /// </summary>
    [Theory]
    [InlineData(100, -250, 0)]
    [InlineData(RankScore.Max - 10, 50, RankScore.Max)]
    [InlineData(100, int.MaxValue, RankScore.Max)]
    public void AChangeNeverLeavesTheRange(int score, int change, int after) => Assert.Equal(after, RankScore.Add(score, change));
}
