namespace Sandtable.Game.Config;

/// <summary>Soldier kinds; every value above 10 (and below Num) is a hero.</summary>
public enum SoldierType
{
    None = 0,
    JianShi = 1,
    GongBing = 2,
    QiangBing = 3,
    FuTouBing = 4,
    QiBing = 5,
    TouShiChe = 6,
    NuChe = 7,
    XiaoFaShi = 8,
    NuBing = 9,
    DunBing = 10,
    JingYingHuoFaShi = 11,
    JingYingSheShou = 12,
    JingYingDianFaShi = 13,
    AiRenZhanShi = 14,
    JingYingQiBing = 15,
    Num = 16,
}
