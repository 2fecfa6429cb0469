/*
 * Holds the resource paths of the window and view templates as compile-time strings, with no logic
 * or state. Each value is "UI/" followed by the name of its constant, so Startup is "UI/Startup"
 * and PVPTips is "UI/PVPTips". Keep name and value in step when adding or renaming an entry,
 * because nothing here checks them.
 */
namespace Sandtable.Game.Ui;

/// <summary>Resource paths of the window and view templates.</summary>
public static class UiPaths
{
    /// <summary>
    /// Being const, a value is copied into the calling code when that is compiled, so an assembly
    /// that refers to it must be rebuilt after a change.
    /// </summary>
    public const string Startup = "UI/Startup";
    public const string Battle = "UI/Battle";
    public const string BattleInfo = "UI/BattleInfo";
    public const string ResourceView = "UI/ResourceView";
    public const string Spin = "UI/Spin";
    public const string BattleHP = "UI/BattleHP";
    public const string SpinReward = "UI/SpinReward";
    public const string LevelBoxOpenView = "UI/LevelBoxOpenView";
    public const string DailyShop = "UI/DailyShop";
    public const string SaveWarning = "UI/SaveWarning";

    public const string ShengLi = "UI/ShengLi";
    public const string ShiBai = "UI/ShiBai";
    public const string JinBiShangDian = "UI/JinBiShangDian";
    public const string ResourceWarning = "UI/ResourceWarning";
    public const string HuiShouDialog = "UI/HuiShouDialog";
    public const string Match = "UI/Match";
    public const string SoldierDetail = "UI/SoldierDetail";
    public const string PVPWarning = "UI/PVPWarning";
    public const string Login = "UI/Login";
    public const string Setting = "UI/Setting";
    public const string Rank = "UI/Rank";
    public const string JinJi = "UI/JinJi";
    public const string OfflineReward = "UI/OfflineReward";
    public const string LevelBoxGet = "UI/LevelBoxGet";
    public const string DoubleCoinUse = "UI/DoubleCoinUse";
    public const string PVPTips = "UI/PVPTips";
    public const string BossView = "UI/BossView";
    public const string PassCheck = "UI/PassCheck";
}
