/*
 * Turns a kind of spin item into its text keys, where the explanation key is the description key
 * with "Tips" added, and an empty string tells the caller that there is no text to look up.
 */
namespace Sandtable.Game.Ui.Spin;

/// <summary>Localisation keys of the spin items: the short description on the wheel and the longer explanation.</summary>
public static class SpinTexts
{
    public static string DescriptionKey(SpinItemType type) => type switch
    {
        SpinItemType.JinBi => "spin.jinBi",
        SpinItemType.TianShenHuYou => "spin.tianShenHuYou",
        SpinItemType.TianShenZuZhou => "spin.tianShenZuZhou",
        SpinItemType.ShiQiGaoZhang => "spin.shiQiGaoZhang",
        SpinItemType.TianJiangQiBing => "spin.tianJiangQiBing",
        SpinItemType.ZhaoMuQi => "spin.zhaoMuQi",
        SpinItemType.YiDongJiaSu => "spin.yiDongJiaSu",
        SpinItemType.GongJiJiaSu => "spin.gongJiJiaSu",
        SpinItemType.QiBingHuJia => "spin.qiBingHuJia",
        SpinItemType.JiNengTiSu => "spin.jiNengTiSu",
        _ => "",
    };

    /// <summary>
    /// Gems have no description key, so their tips key is written out here. For coins, "spin.jinBi"
    /// becomes "spin.jinBiTips".
    /// </summary>
    public static string TipsKey(SpinItemType type) =>
        type == SpinItemType.ZuanShi ? "spin.zuanShiTips" : DescriptionKey(type) is { Length: > 0 } key ? key + "Tips" : "";
}
