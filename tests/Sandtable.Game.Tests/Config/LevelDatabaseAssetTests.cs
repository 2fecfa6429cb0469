/*
 * Checks the shipped level layouts against the generator, the enemy grid and the planned strength
 * curve. The game tables and the parsed layouts are loaded once into static fields, which the
 * tests only read. Layout checks walk the stored entries directly, while hero and strength checks
 * go through LoadLevel, so they measure the army a player would meet, replays included.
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
        // The comparison is exact text, so a change to the generator, its default seed or the
        // tables it reads fails here until the layouts are written again.
        string path = Resources.Find(LevelDatabase.ResourcePath, ".json")!;
        Assert.NotNull(path);
        string expected = LevelGenerator.ToJson(new LevelGenerator(s_data).Generate());
        Assert.True(expected == File.ReadAllText(path), "assets/Levels is out of step with tools/LevelGen; run the tool");
    }

    [Fact]
    public void Another_seed_gives_other_layouts()
    {
        var a = new LevelGenerator(s_data, 1).GenerateLevel(40).soliderEntries;
        var b = new LevelGenerator(s_data, 2).GenerateLevel(40).soliderEntries;
        // Compares the two lists entry by entry, not by reference.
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
            // Tuples compare by value, so Add returns false when a second soldier takes the same x
            // and z.
            var places = new HashSet<(int, int)>();
            foreach (var e in entries)
            {
                Assert.InRange((int)e.type, 1, 15);
                Assert.InRange(e.level, (byte)1, (byte)9);
                // Places are counted on the fine grid, three to a cell: 7 cells give x 0 to 20, 5
                // cells give z 0 to 14.
                Assert.InRange(e.x, (byte)0, (byte)(7 * 3 - 1));
                Assert.InRange(e.z, (byte)0, (byte)(5 * 3 - 1));
                Assert.True(places.Add((e.x, e.z)), $"level {i + 1}: two soldiers at ({e.x}, {e.z})");
            }
        }
    }

    [Fact]
    public void Heroes_join_from_level_fifteen_and_grow_more_common()
    {
        // Counts levels that hold a hero (type above 10), not heroes; the break makes a level with
        // three heroes count once.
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
        // At least 45 of these 50 levels need a hero.
        Assert.True(HeroLevels(100, 149) >= 45);
    }

    [Fact]
    public void Campaign_starts_near_the_starting_army_and_rises_smoothly_with_small_milestone_bumps()
    {
        double start = LevelGenerator.StartingArmyStrength(s_data);
        double Strength(int level) => ArmyStrength.Of(s_data, s_shipped.LoadLevel(level));

        // A new player draws a few soldiers with the starting coins before the first fight.
        Assert.InRange(Strength(1), 0.8 * start, 1.3 * start);
        for (int level = 2; level <= 270; level++)
            Assert.True(Strength(level) <= 1.5 * Strength(level - 1), $"level {level} jumps more than 1.5x above level {level - 1}");
        // Past level 100 the grid fills before some milestones reach their bump.
        for (int level = 10; level <= 100; level += 10)
            Assert.True(Strength(level) > Strength(level - 1) && Strength(level) > Strength(level + 1), $"milestone {level} should stand above its neighbours");
        // None of these levels is a multiple of ten, so milestone bumps do not distort the
        // comparison.
        Assert.True(Strength(99) > Strength(51) && Strength(199) > Strength(151) && Strength(269) > Strength(211));
        // The replayed levels past the stored ones carry on, they do not fall back to the start.
        Assert.True(Strength(271) >= 0.9 * Strength(201));
        // With 270 stored levels, 271 and 341 replay the same layout one 70-level round apart, so
        // only raised soldier levels separate them.
        Assert.True(Strength(341) > Strength(271));
    }
}
