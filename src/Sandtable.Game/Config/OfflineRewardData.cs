namespace Sandtable.Game.Config;

/// <summary>Offline earnings per whole minute (coins) and whole hour (gems), with their caps.</summary>
public sealed class OfflineRewardData
{
    public int coinPerMinute { get; set; } = 4;
    public int coinCap { get; set; } = 6000;
    public int gemPerHour { get; set; } = 4;
    public int gemCap { get; set; } = 50;
    public int vipCoinPerMinute { get; set; } = 8;
    public int vipCoinCap { get; set; } = 12000;
    public int vipGemPerHour { get; set; } = 8;
    public int vipGemCap { get; set; } = 100;
}
