using System.Globalization;
using Sandtable.Game.Config;
using Sandtable.Game.Player;

namespace Sandtable.Server.Seeding;

/// <summary>
/// Makes opponent number i, always the same way, so seeding twice changes nothing and a larger
/// count only adds. Rank scores run from 100 to 5000, dense at the low end where new players
/// search; up to 1500 the stored PVE level is 1. The army grows in size and level with the score.
/// </summary>
internal static class OpponentMaker
{
    public const string NamePrefix = "bot#";
    public const int MinScore = 100;
    public const int MaxScore = 5000;

    // Grid of the battlefield: 7 columns, 5 rows; slot = column + row * 7; row 0 faces the enemy.
    private const int Columns = 7;
    private const int Rows = 5;
    private static readonly int[] s_centreOut = { 3, 2, 4, 1, 5, 0, 6 };

    // Melee in front, ranged behind, heroes in the middle.
    private static readonly SoldierType[] s_melee =
        { SoldierType.DunBing, SoldierType.JianShi, SoldierType.QiangBing, SoldierType.FuTouBing, SoldierType.QiBing };
    private static readonly SoldierType[] s_ranged =
        { SoldierType.GongBing, SoldierType.NuBing, SoldierType.XiaoFaShi, SoldierType.NuChe, SoldierType.TouShiChe };
    private static readonly SoldierType[] s_heroes =
    {
        SoldierType.AiRenZhanShi, SoldierType.JingYingHuoFaShi, SoldierType.JingYingSheShou, SoldierType.JingYingDianFaShi,
        SoldierType.JingYingQiBing,
    };

    private static readonly string[] s_family = { "Li", "Wang", "Zhang", "Liu", "Chen", "Yang", "Zhao", "Huang", "Zhou", "Wu", "Xu", "Sun", "Ma", "Zhu", "Hu", "Guo", "He", "Lin", "Gao", "Luo" };
    private static readonly string[] s_given = { "Wei", "Fang", "Lei", "Jun", "Tao", "Ming", "Hao", "Yu", "Jie", "Bo", "Long", "Feng", "Qiang", "Xin", "Hui", "Lan", "Yun", "Peng", "Kai", "Rui" };

    public static string UserNameOf(int index) => NamePrefix + index.ToString("D7", CultureInfo.InvariantCulture);

    public static Opponent Make(int index)
    {
        var rng = new SplitMix(0x5EED_0000_0000L + index);
        // u^3 puts two thirds of the accounts at or below 1500.
        double u = rng.NextDouble();
        int score = MinScore + (int)Math.Round((MaxScore - MinScore) * u * u * u);
        int level = score <= 1500 ? 1 : 2 + (score - 1500) / 12;
        string name = s_family[rng.Next(s_family.Length)] + s_given[rng.Next(s_given.Length)] + rng.Next(100).ToString(CultureInfo.InvariantCulture);
        return new Opponent(UserNameOf(index), name, score, level, Army(score, ref rng).ToJson());
    }

    /// <summary>The army, in the game's own list type, so it is saved exactly as the game saves one.</summary>
    private static SoldierDataList Army(int score, ref SplitMix rng)
    {
        double strength = (score - MinScore) / (double)(MaxScore - MinScore);
        int groups = 7 + (int)Math.Round(strength * 28);
        int topLevel = 1 + (int)Math.Round(strength * 8);
        int heroes = 1 + (strength > 0.4 ? 1 : 0) + (strength > 0.8 ? 1 : 0);
        int melee = (groups - heroes + 1) / 2;
        int ranged = groups - heroes - melee;

        var army = new SoldierDataList();
        var taken = new bool[Columns * Rows];
        // Heroes stand in the middle of the second row, the front line in rows 0 to 2, the ranged in rows 4 to 2.
        Place(army.list, taken, heroes, new[] { 1 }, s_heroes, ref rng);
        Place(army.list, taken, melee, new[] { 0, 1, 2 }, s_melee, ref rng);
        Place(army.list, taken, ranged, new[] { 4, 3, 2, 1 }, s_ranged, ref rng);

        foreach (SoldierData soldier in army.list)
        {
            int lowest = Math.Max(1, topLevel - 2);
            soldier.level = lowest + rng.Next(topLevel - lowest + 1);
        }
        return army;
    }

    private static void Place(List<SoldierData> soldiers, bool[] taken, int count, int[] rows, SoldierType[] types, ref SplitMix rng)
    {
        foreach (int row in rows)
        {
            foreach (int column in s_centreOut)
            {
                if (count == 0)
                    return;
                int slot = column + row * Columns;
                if (taken[slot])
                    continue;
                taken[slot] = true;
                soldiers.Add(new SoldierData(types[rng.Next(types.Length)], 0, slot));
                count--;
            }
        }
    }

    /// <summary>A small fixed generator: the same index always gives the same opponent.</summary>
    private struct SplitMix
    {
        private ulong m_state;

        public SplitMix(long seed) => m_state = (ulong)seed;

        public ulong NextULong()
        {
            ulong z = m_state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

        public int Next(int bound) => (int)(NextULong() % (ulong)bound);
    }
}
