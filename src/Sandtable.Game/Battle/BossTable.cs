using Sandtable.Game.Config;

namespace Sandtable.Game.Battle;

/// <summary>The three bosses: fixed values, not data.</summary>
public static class BossTable
{
    /// <summary>One boss: what it is, what it pays and how much stronger it is.</summary>
    public readonly record struct Row(int index, SoldierType bossType, int bossLevel, int bossCoin, float bossHPAdd, int bossWinHeroLevel, string name);

    private static readonly Row[] s_rows =
    [
        new(0, SoldierType.AiRenZhanShi, 9, 2000, 1.667f, 1, "AiRenZhanShi"),
        new(1, SoldierType.JingYingHuoFaShi, 9, 4000, 5.0f, 2, "JingYingHuoFaShi"),
        new(2, SoldierType.JingYingQiBing, 9, 6000, 22.34f, 3, "JingYingQiBing"),
    ];

    public static int Count => s_rows.Length;

    /// <summary>The row of boss 0 to 2.</summary>
    public static Row Get(int boss) => s_rows[boss];

    /// <summary>The analytics name of a boss type, or null for a type that is no boss.</summary>
    public static string? NameOf(SoldierType type)
    {
        for (int i = 0; i < s_rows.Length; i++)
        {
            if (s_rows[i].bossType == type)
                return s_rows[i].name;
        }
        return null;
    }
}
