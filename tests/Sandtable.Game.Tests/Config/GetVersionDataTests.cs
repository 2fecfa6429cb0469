/*
 * Pins the coin amounts that GetVersionData returns for each data version, including a version
 * value outside the named ones.
 */
using Sandtable.Game.Config;

namespace Sandtable.Game.Tests.Config;

public class GetVersionDataTests
{
    /// <summary>
    /// China costs 100 x (drawn + 1), so 48 gives 4900 and 49 reaches the cap of 5000. For US the
    /// rows from 10 on fit 200 + 100 x (drawn - 10): 11 gives 300 and 58 gives 5000.
    /// </summary>
    [Theory]
    [InlineData(DataVersionType.China, 0, 100)]
    [InlineData(DataVersionType.China, 48, 4900)]
    [InlineData(DataVersionType.China, 49, 5000)]
    [InlineData(DataVersionType.China, 50, 5000)]
    [InlineData(DataVersionType.China, 1000, 5000)]
    [InlineData(DataVersionType.US, 0, 100)]
    [InlineData(DataVersionType.US, 10, 200)]
    [InlineData(DataVersionType.US, 11, 300)]
    [InlineData(DataVersionType.US, 58, 5000)]
    [InlineData(DataVersionType.US, 500, 5000)]
    [InlineData((DataVersionType)7, 3, 500)]
    public void DrawPriceFollowsTheVersionsFormula(DataVersionType version, int drawn, int price)
    {
        Assert.Equal(price, GetVersionData.GetChouBingCoin(version, drawn));
    }

    /// <summary>
    /// The unnamed version gets the same amount as US.
    /// </summary>
    [Theory]
    [InlineData(DataVersionType.China, 600)]
    [InlineData(DataVersionType.US, 500)]
    [InlineData((DataVersionType)7, 500)]
    public void StartingCoinsDependOnTheVersion(DataVersionType version, int coins)
    {
        Assert.Equal(coins, GetVersionData.GetInitCoin(version));
    }
}
