using Sandtable.Engine;

namespace Sandtable.Game.Config;

/// <summary>
/// The random type pools. The axeman and the crossbowman are in neither: they appear only where
/// a level or a table names them.
/// </summary>
public static class SoldierTypeGenerator
{
    private static readonly SoldierType[] s_soldiers =
    [
        SoldierType.JianShi,
        SoldierType.GongBing,
        SoldierType.QiangBing,
        SoldierType.QiBing,
        SoldierType.TouShiChe,
        SoldierType.NuChe,
        SoldierType.XiaoFaShi,
        SoldierType.DunBing,
    ];

    private static readonly SoldierType[] s_heroes =
    [
        SoldierType.JingYingHuoFaShi,
        SoldierType.JingYingSheShou,
        SoldierType.JingYingDianFaShi,
        SoldierType.AiRenZhanShi,
        SoldierType.JingYingQiBing,
    ];

    public static IReadOnlyList<SoldierType> SoldierPool => s_soldiers;

    public static IReadOnlyList<SoldierType> HeroPool => s_heroes;

    /// <summary>A type from the soldier pool, drawn uniformly with the shared generator.</summary>
    public static SoldierType RandomSoldier() => s_soldiers[Rng.Shared.Range(0, s_soldiers.Length)];

    /// <summary>A type from the hero pool, drawn uniformly with the shared generator.</summary>
    public static SoldierType RandomHero() => s_heroes[Rng.Shared.Range(0, s_heroes.Length)];
}
