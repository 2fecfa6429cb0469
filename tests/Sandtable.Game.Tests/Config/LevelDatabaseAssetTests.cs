/*
 * Compares the stored level layouts with a fresh run of LevelGenerator, then checks their content:
 * valid entries, the arrival of heroes and the rise in army strength. The layouts and the balance
 * tables are loaded once into static fields that the tests only read. Because strength is computed
 * from the balance tables, a change there can fail these tests even when no layout was touched.
 */
using Sandtable.Engine;
using Sandtable.Game.Config;
using Sandtable.LevelGen;

namespace Sandtable.Game.Tests.Config;

/// <summary>Checks over the shipped layouts: in step with their generator, on the grid, and a campaign that rises as planned.</summary>
public sealed class LevelDatabaseAssetTests
{
    private static readonly IGameDataService s_data = BuiltInTables.Load();
    private static readonly LevelDatabase s_shipped = LevelDatabase.Load();

    [Fact]
    public void Committed_layouts_are_what_the_generator_writes_from_its_seed()
    {
        string path = Resources.Find(LevelDatabase.ResourcePath, ".json")!;
        Assert.NotNull(path);
        // Uses the generator's default seed and compares the whole text, so the output must be the
        // same on every run, down to white space and line ends.
        string expected = LevelGenerator.ToJson(new LevelGenerator(s_data).Generate());
        Assert.True(expected == File.ReadAllText(path), "assets/Levels is out of step with tools/LevelGen; run the tool");
    }

    [Fact]
    public void Another_seed_gives_other_layouts()
    {
        // Same level and same tables, so only the seed can make the difference.
        var a = new LevelGenerator(s_data, 1).GenerateLevel(40).soliderEntries;
        var b = new LevelGenerator(s_data, 2).GenerateLevel(40).soliderEntries;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Every_entry_is_a_real_soldier_on_its_own_place_of_the_enemy_grid()
    {
        Assert.True(s_shipped.levelEntries.Count >= 270);
        for (int i = 0; i < s_shipped.levelEntries.Count; i++)
        {
            var entries = s_shipped.levelEntries[i].soliderEntries;
            Assert.NotEmpty(entries);
            // A new set for each level: a place may be used again in another level but not twice
            // in one.
            var places = new HashSet<(int, int)>();
            foreach (var e in entries)
            {
                Assert.InRange((int)e.type, 1, 15);
                Assert.InRange(e.level, (byte)1, (byte)9);
                // Places are counted on the fine grid with three to a cell, so x runs from 0 to 20
                // and z from 0 to 14.
                Assert.InRange(e.x, (byte)0, (byte)(7 * 3 - 1));
                Assert.InRange(e.z, (byte)0, (byte)(5 * 3 - 1));
                Assert.True(places.Add((e.x, e.z)), $"level {i + 1}: two soldiers at ({e.x}, {e.z})");
            }
        }
    }

    [Fact]
    public void Heroes_join_from_level_fifteen_and_grow_more_common()
    {
        // Counts levels with at least one hero, both ends included; the break keeps a level with
        // several heroes from counting more than once.
        int HeroLevels(int from, int to)
        {
            int count = 0;
            for (int level = from; level <= to; level++)
            {
                foreach (var e in s_shipped.LoadLevel(level))
                {
                    if ((int)e.type > 10)
                    {
                        count++;
                        break;
                    }
                }
            }
            return count;
        }

        Assert.Equal(0, HeroLevels(1, 14));
        Assert.Equal(1, HeroLevels(15, 15));
        // The range holds 50 levels, so at least nine in ten must have a hero.
        Assert.True(HeroLevels(100, 149) >= 45);
    }

    [Fact]
    public void Campaign_starts_below_the_starting_army_rises_and_spikes_every_fifth_level()
    {
        double start = LevelGenerator.StartingArmyStrength(s_data);
        double Strength(int level) => ArmyStrength.Of(s_data, s_shipped.LoadLevel(level));

        // If the starting army had strength 1000, level 1 would have to lie between 300 and 700,
        // and the first spike at level 5 between 600 and 1200.
        Assert.InRange(Strength(1), 0.3 * start, 0.7 * start);
        Assert.InRange(Strength(5), 0.6 * start, 1.2 * start);
        for (int level = 5; level <= 270; level += 5)
        {
            Assert.True(Strength(level) > Strength(level - 1), $"level {level} should stand above level {level - 1}");
            // The last round compares 270 with 271, so LoadLevel must also answer just past the
            // levels guaranteed to be stored.
            Assert.True(Strength(level) > Strength(level + 1), $"level {level} should stand above level {level + 1}");
        }
        // Between spikes the plain levels rise, early by 5 to 15 % a level on average.
        Assert.InRange(Math.Pow(Strength(9) / Strength(1), 1 / 8.0), 1.05, 1.15);
        // None of these levels is a multiple of five, so plain levels are compared and a spike
        // can't hide a flat stretch.
        Assert.True(Strength(99) > Strength(51) && Strength(199) > Strength(151) && Strength(269) > Strength(211));
        // The replayed levels past the stored ones carry on, they do not fall back to the start.
        Assert.True(Strength(271) >= 0.9 * Strength(201));
        Assert.True(Strength(341) > Strength(271));
    }
}
