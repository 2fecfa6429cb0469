namespace Sandtable.Game.Ui.Spin;

/// <summary>Kinds of wheel items; the value is also the index of the item's entry on the reward panel.</summary>
public enum SpinItemType
{
    JinBi = 0,
    ZuanShi = 1,
    TianShenHuYou = 2,
    TianShenZuZhou = 3,
    ShiQiGaoZhang = 4,
    TianJiangQiBing = 5,
    ZhaoMuQi = 6,
    YiDongJiaSu = 7,
    GongJiJiaSu = 8,
    QiBingHuJia = 9,
    JiNengTiSu = 10,
}
