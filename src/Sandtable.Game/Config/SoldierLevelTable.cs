namespace Sandtable.Game.Config;

/// <summary>Card tier (1 to 3) of each soldier type: name colours, card frames, card counts and sorting.</summary>
public static class SoldierLevelTable
{
    public static int GetSoldierLevel(SoldierType type) => type switch
    {
        SoldierType.QiBing or SoldierType.TouShiChe or SoldierType.NuChe => 2,
        SoldierType.JingYingHuoFaShi or SoldierType.JingYingSheShou or SoldierType.JingYingDianFaShi
            or SoldierType.AiRenZhanShi or SoldierType.JingYingQiBing => 3,
        // The seven tier-1 kinds and anything unknown.
        _ => 1,
    };
}
