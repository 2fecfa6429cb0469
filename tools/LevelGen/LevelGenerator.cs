using System.Globalization;
using System.Numerics;
using System.Text;
using Sandtable.Engine;
using Sandtable.Game.Config;

namespace Sandtable.LevelGen;

/// <summary>
/// Builds the campaign's enemy layouts from a seed. Each level gets a target strength on a smooth
/// curve that follows what a new player's army reaches (a small bump every fifth and tenth level)
/// and is filled with groups on the enemy grid until it reaches it: melee in front, shooters
/// behind, siege engines at the back, heroes in the middle from level 15 on.
/// </summary>
public sealed class LevelGenerator
{
    public const int DefaultSeed = 20260115;
    public const int DefaultLevels = 270;

    private const int XNum = 7;
    private const int ZNum = 5;

    // Columns from the centre outwards, so small armies stand in the middle of the grid.
    private static readonly int[] s_columnOrder = { 3, 2, 4, 1, 5, 0, 6 };
    private static readonly int[] s_frontRows = { 0, 1, 2, 3, 4 };
    private static readonly int[] s_rangedRows = { 2, 3, 1, 4, 0 };
    private static readonly int[] s_siegeRows = { 4, 3, 2, 1, 0 };
    private static readonly int[] s_heroRows = { 1, 2, 0, 3, 4 };

    private static readonly (SoldierType type, int from)[] s_front =
    {
        (SoldierType.JianShi, 1), (SoldierType.DunBing, 2), (SoldierType.QiangBing, 4), (SoldierType.QiBing, 8), (SoldierType.FuTouBing, 11),
    };

    private static readonly (SoldierType type, int from)[] s_ranged =
    {
        (SoldierType.GongBing, 1), (SoldierType.XiaoFaShi, 6), (SoldierType.NuBing, 13),
    };

    private static readonly (SoldierType type, int from)[] s_siege =
    {
        (SoldierType.TouShiChe, 18), (SoldierType.NuChe, 24),
    };

    private static readonly (SoldierType type, int from)[] s_heroes =
    {
        (SoldierType.AiRenZhanShi, 15), (SoldierType.JingYingSheShou, 25), (SoldierType.JingYingHuoFaShi, 35),
        (SoldierType.JingYingDianFaShi, 45), (SoldierType.JingYingQiBing, 55),
    };

    /// <summary>The newcomer's army Power curve and the share of it a level's enemy brings.</summary>
    public const double CurveStart = 505, CurveScale = 12, CurvePower = 1.0, Share = 0.8, MilestoneBump = 1.05;

    private readonly IGameDataService m_data;
    private readonly int m_seed;

    public LevelGenerator(IGameDataService data, int seed = DefaultSeed)
    {
        m_data = data;
        m_seed = seed;
    }

    /// <summary>Strength of a new player's army: four shields, a dwarf hero and three archers, all level 1.</summary>
    public static double StartingArmyStrength(IGameDataService data)
    {
        var strength = new ArmyStrength(data);
        strength.Add(SoldierType.DunBing, 1, 4 * SoldierCount(data, SoldierType.DunBing, 1));
        strength.Add(SoldierType.AiRenZhanShi, 1, SoldierCount(data, SoldierType.AiRenZhanShi, 1));
        strength.Add(SoldierType.GongBing, 1, 3 * SoldierCount(data, SoldierType.GongBing, 1));
        return strength.Value;
    }

    /// <summary>
    /// The Power a level aims for before its milestone bump: a share of what a new player's army
    /// reaches by then when it draws with what it earns and merges (measured with tools/BalanceLab
    /// and fitted as a + b·(level − 1)^c), so the first attempt is won often and a few losses buy
    /// enough soldiers to win.
    /// </summary>
    public double BaseStrength(int level) =>
        Share * (CurveStart + CurveScale * Math.Pow(Math.Max(0, level - 1), CurvePower));

    /// <summary>Milestones: every tenth level a little above the curve, every other fifth a little less so.</summary>
    public static double Spike(int level) => level % 10 == 0 ? MilestoneBump : level % 5 == 0 ? 1 + (MilestoneBump - 1) / 2 : 1.0;

    public double TargetStrength(int level) => BaseStrength(level) * Spike(level);

    public LevelDatabase Generate(int levels = DefaultLevels)
    {
        var database = new LevelDatabase();
        for (int level = 1; level <= levels; level++)
            database.levelEntries.Add(GenerateLevel(level));
        return database;
    }

    public LevelEntry GenerateLevel(int level)
    {
        var rng = new Rng(unchecked(m_seed * 31 + level * 7919));
        var builder = new LayoutBuilder(m_data);
        bool spike = Spike(level) > 1.0;
        double target = TargetStrength(level);

        int heroCount = HeroCount(level, spike, rng);
        for (int i = 0; i < heroCount; i++)
        {
            var hero = Pick(s_heroes, level, rng);
            // A milestone brings one more hero, not a stronger one: hero skills hit harder than their Power says.
            int heroLevel = HeroLevel(level, rng);
            // Stored heroes of the last 70 levels come out one level higher in play; keep room for that.
            heroLevel = Math.Min(heroLevel, level > DefaultLevels - LevelDatabase.ReplayCount ? 2 : 3);
            if (!builder.AddGroup(hero, heroLevel, 1, s_heroRows, double.MaxValue))
                break;
        }

        int maxGroup = Math.Clamp(1 + level / 15, 1, 9);
        while (builder.Strength.Value < target)
        {
            double roll = rng.Value;
            bool siegeOpen = level >= s_siege[0].from;
            (SoldierType type, int[] rows, int size) group;
            // Late armies need full cells to fit on the grid.
            int size = rng.Range(Math.Max(1, level >= 120 ? maxGroup : maxGroup * 2 / 3), maxGroup + 1);
            if (siegeOpen && roll < (level < 100 ? 0.1 : 0.05))
                group = (Pick(s_siege, level, rng), s_siegeRows, Math.Min(size, 2));
            else if (roll < 0.45)
                group = (Pick(s_ranged, level, rng), s_rangedRows, size);
            else
                group = (Pick(s_front, level, rng), s_frontRows, size);
            int soldierLevel = SoldierLevel(level, spike, group.rows == s_frontRows, rng);
            if (!builder.AddGroup(group.type, soldierLevel, group.size, group.rows, target))
                break;
        }

        return new LevelEntry { soliderEntries = builder.Entries };
    }

    /// <summary>The layouts as JSON, one level per line, so a change shows up as a readable diff.</summary>
    public static string ToJson(LevelDatabase database)
    {
        var text = new StringBuilder();
        text.Append("{\"levelEntries\":[\n");
        for (int i = 0; i < database.levelEntries.Count; i++)
        {
            text.Append("{\"soliderEntries\":[");
            var entries = database.levelEntries[i].soliderEntries;
            for (int j = 0; j < entries.Count; j++)
            {
                var e = entries[j];
                if (j > 0)
                    text.Append(',');
                text.Append(CultureInfo.InvariantCulture,
                    $"{{\"type\":{(int)e.type},\"level\":{e.level},\"x\":{e.x},\"z\":{e.z}}}");
            }
            text.Append(i + 1 < database.levelEntries.Count ? "]},\n" : "]}\n");
        }
        text.Append("]}\n");
        return text.ToString();
    }

    private static int SoldierCount(IGameDataService data, SoldierType type, int level) =>
        Math.Max(1, data.GetSoldierProp(type, level)?.num ?? 1);

    private static int HeroCount(int level, bool spike, Rng rng)
    {
        if (level < 15)
            return 0;
        if (level == 15)
            return 1;
        double expected = level < 17 ? 0 : 0.3 + (level - 17) / 50.0;
        int count = (int)expected + (rng.Value < expected - Math.Floor(expected) ? 1 : 0);
        if (spike && level >= 20)
            count++;
        return Math.Min(count, 5);
    }

    private static int HeroLevel(int level, Rng rng)
    {
        double chanceOfTwo = Math.Clamp((level - 100) / 80.0, 0, 1);
        return rng.Value < chanceOfTwo ? 2 : 1;
    }

    private static int SoldierLevel(int level, bool spike, bool front, Rng rng)
    {
        double chanceOfTwo = Math.Clamp((level - 60) / 80.0, 0, 1);
        if (spike && level >= 30)
            chanceOfTwo = Math.Min(1, chanceOfTwo + 0.3);
        int soldierLevel = rng.Value < chanceOfTwo ? 2 : 1;
        // A late boss level's front line comes a level above the rest.
        if (spike && front && level >= 150 && soldierLevel == 2 && rng.Value < 0.3)
            soldierLevel = 3;
        return soldierLevel;
    }

    private static SoldierType Pick((SoldierType type, int from)[] pool, int level, Rng rng)
    {
        int open = 0;
        while (open < pool.Length && pool[open].from <= level)
            open++;
        return pool[rng.Range(0, Math.Max(open, 1))].type;
    }

    /// <summary>Places groups cell by cell and tracks the strength reached.</summary>
    private sealed class LayoutBuilder
    {
        private readonly bool[] m_used = new bool[XNum * ZNum];

        public LayoutBuilder(IGameDataService data) => Strength = new ArmyStrength(data);

        public ArmyStrength Strength { get; }

        public List<SoldierEntry> Entries { get; } = new();

        /// <summary>
        /// Puts up to <paramref name="size"/> soldiers in the first free cell of the preferred rows,
        /// stopping early once <paramref name="target"/> is met. False when the grid is full.
        /// </summary>
        public bool AddGroup(SoldierType type, int level, int size, int[] rows, double target)
        {
            int slot = FreeSlot(rows);
            if (slot < 0)
                return false;
            m_used[slot] = true;
            int column = slot % XNum;
            int row = slot / XNum;
            var formation = Formation(size);
            for (int i = 0; i < size && Strength.Value < target; i++)
            {
                Vector3 offset = formation[i];
                int x = column * 3 + 1 + (int)MathF.Round(offset.X, MidpointRounding.AwayFromZero);
                int z = row * 3 + 1 + (int)MathF.Round(offset.Z, MidpointRounding.AwayFromZero);
                Entries.Add(new SoldierEntry(type, (byte)level, (byte)x, (byte)z));
                Strength.Add(type, level);
            }
            return true;
        }

        private int FreeSlot(int[] rows)
        {
            foreach (int row in rows)
            {
                foreach (int column in s_columnOrder)
                {
                    int slot = column + row * XNum;
                    if (!m_used[slot])
                        return slot;
                }
            }
            return -1;
        }

        private static Vector3[] Formation(int size) => size switch
        {
            1 => BattleZoneProp.maxNum1Pos,
            2 => BattleZoneProp.maxNum2Pos,
            3 => BattleZoneProp.maxNum3Pos,
            4 => BattleZoneProp.maxNum4Pos,
            5 => BattleZoneProp.maxNum5Pos,
            6 => BattleZoneProp.maxNum6Pos,
            7 => BattleZoneProp.maxNum7Pos,
            8 => BattleZoneProp.maxNum8Pos,
            _ => BattleZoneProp.maxNum9Pos,
        };
    }
}
