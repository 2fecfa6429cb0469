namespace Sandtable.Game.Ui.Shops;

/// <summary>The coin shop's items paid with gems or a video.</summary>
public enum BuyType
{
    BuyCoinFree = 0,
    BuyCoin7 = 7,
    BuyCoin8 = 8,
    BuyCoin9 = 9,
    ZuanShiYingXiong = 22,
}
