namespace Sandtable.Game.Config;

/// <summary>Economy formulas that depend on the data version.</summary>
public static class GetVersionData
{
    /// <summary>Price of the next soldier draw after <paramref name="chouBingCount"/> draws.</summary>
    public static int GetChouBingCoin(DataVersionType dataVersion, int chouBingCount) => dataVersion switch
    {
        DataVersionType.China => Math.Min(100 * chouBingCount + 100, 5000),
        DataVersionType.US when chouBingCount <= 10 => Math.Min(10 * chouBingCount + 100, 5000),
        DataVersionType.US => Math.Min(100 * chouBingCount - 800, 5000),
        _ => 500,
    };

    /// <summary>Coins of a new player.</summary>
    public static int GetInitCoin(DataVersionType dataVersion) => dataVersion == DataVersionType.China ? 600 : 500;
}
