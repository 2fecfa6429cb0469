namespace Sandtable.Game.Config;

/// <summary>The coin shop's prices: the free video coins, three gem packs, the gem hero box and the month passes.</summary>
public sealed class CoinShopSceneData : ISceneDataSection
{
    public int freeCoin { get; init; } = 2000;

    /// <summary>Flying coins of a purchase.</summary>
    public int coinIcons { get; init; } = 40;

    /// <summary>
    /// GemPack takes the gem price first, then the coins; all three defaults pay 25 coins per gem
    /// (5000 / 200).
    /// </summary>
    public GemPack buyCoin7 { get; init; } = new(200, 5000);
    public GemPack buyCoin8 { get; init; } = new(1000, 25000);
    public GemPack buyCoin9 { get; init; } = new(10000, 250000);

    public int heroBoxGem { get; init; } = 200;
    public int heroBoxLevel { get; init; } = 1;

    /// <summary>Gems for a month of the pass's premium column.</summary>
    public int premiumPassGem { get; init; } = 300;

    /// <summary>Gems for a month of VIP.</summary>
    public int vipMonthGem { get; init; } = 600;

    public string? Check()
    {
        if (freeCoin < 0 || coinIcons < 0)
            return "freeCoin and coinIcons must not be negative";
        GemPack?[] packs = [buyCoin7, buyCoin8, buyCoin9];
        if (Array.Exists(packs, p => p is not { gem: > 0, coin: >= 0 }))
            return "every gem pack needs a price above 0 and coins of 0 or more";
        if (heroBoxGem <= 0)
            return "heroBoxGem must be above 0";
        if (premiumPassGem <= 0 || vipMonthGem <= 0)
            return "premiumPassGem and vipMonthGem must be above 0";
        if (heroBoxLevel is < 1 or > 9)
            return "heroBoxLevel must lie within 1 to 9";
        return null;
    }
}
