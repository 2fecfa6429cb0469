namespace Sandtable.Game.Ui.Shops;

/// <summary>The coin shop's items paid with gems or a video.</summary>
public enum BuyType
{
    BuyCoinFree = 0,
    BuyCoin7 = 7,
    BuyCoin8 = 8,
    BuyCoin9 = 9,
    ZuanShiYingXiong = 22,

    /// <summary>A month of the pass's premium column, for gems.</summary>
    PremiumPass = 30,

    /// <summary>A month of VIP, for gems.</summary>
    VipMonth = 31,
}
