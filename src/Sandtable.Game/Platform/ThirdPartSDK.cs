/*
 * Supplies only compile-time strings: the SDK service sends the Event names through CustomEvent,
 * with boss, level and soldierCount labels for bosses and a gem label for the spin. Because they
 * are const, an assembly using them keeps the old text until it is rebuilt.
 */
namespace Sandtable.Game.Platform;

/// <summary>The analytics keys and advertisement placements reported to the publisher's SDK.</summary>
public static class ThirdPartSDK
{
    public const string adSceneShangDianMianFei = "AD.ShangDian.MianFei";
    public const string adScenePVEShengLi = "AD.PVE.ShengLi";
    public const string adScenePVEShiBai = "AD.PVE.ShiBai";
    public const string adScenePVPShengLi = "AD.PVP.ShengLi";
    public const string adScenePVPShiBai = "AD.PVP.ShiBai";
    public const string adSceneBaoXiang = "AD.BaoXiangOpen";
    public const string adSceneZhuanPan = "AD.ZhuanPan";
    public const string adDailySoldier = "AD.Daily.Soldier";
    public const string adDailyGem = "AD.Daily.Gem";
    public const string adDailyHero = "AD.Daily.Hero";
    public const string bossStartEvent = "Event.Boss.Start";
    public const string bossFailEvent = "Event.Boss.Fail";
    public const string bossFinishEvent = "Event.Boss.Finish";
    public const string spinGemEvent = "Event.Spin.Gem";
}
