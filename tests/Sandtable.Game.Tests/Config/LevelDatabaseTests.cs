/*
 * Pins how LevelDatabase turns a level number into a list of soldiers, and how it reads and writes
 * JSON. Most tests build a small synthetic database whose entries carry their level number in x,
 * so a loaded list reveals which stored level it came from. Expected strengths follow from the
 * stored soldier and hero levels, which the builder takes as parameters. The JSON tests separate
 * holes, which load as empty levels, from unusable input, which sets Problem.
 */
using Sandtable.Engine;
using Sandtable.Game.Config;

namespace Sandtable.Game.Tests.Config;

public sealed class LevelDatabaseTests
{
    private const SoldierType Hero = SoldierType.AiRenZhanShi;

    /// <summary>N levels; level L holds a soldier at x = L mod 200, a hero and an empty entry, all tagged by z.</summary>
    private static LevelDatabase Database(int n, byte soldierLevel = 1, byte heroLevel = 1)
    {
        var database = new LevelDatabase();
        for (int level = 1; level <= n; level++)
        {
            var entry = new LevelEntry();
            // Wraps to fit a byte: level 201 keeps 201, level 256 gives 0 and level 270 gives 14.
            // Tags 1 to 14 occur twice in 270 levels, but within the replayed range 201 to 270
            // they are all distinct.
            byte tag = (byte)(level % 256);
            entry.soliderEntries.Add(new SoldierEntry(SoldierType.JianShi, soldierLevel, tag, 1));
            entry.soliderEntries.Add(new SoldierEntry(Hero, heroLevel, tag, 2));
            entry.soliderEntries.Add(new SoldierEntry(SoldierType.None, 0, tag, 3));
            database.levelEntries.Add(entry);
        }
        return database;
    }

    /// <summary>
    /// Needs a non-empty list; the ordinary soldier is stored first.
    /// </summary>
    private static byte SourceTag(IReadOnlyList<SoldierEntry> entries) => entries[0].x;

    /// <summary>
    /// Levels past 270 cycle through 201 to 270. Level 691 is 420 past 271, six full rounds of 70,
    /// so it replays 201 with soldiers at 1 + 1 + 6 = 8 and heroes one higher at 9. Both stop at 9,
    /// and levels below 1 load level 1.
    /// </summary>
    [Theory]
    // level, stored level it replays, ordinary soldier level, hero level
    [InlineData(-5, 1, 1, 1)]
    [InlineData(0, 1, 1, 1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(200, 200, 1, 1)]
    [InlineData(201, 201, 1, 2)]
    [InlineData(270, 270, 1, 2)]
    [InlineData(271, 201, 2, 3)]
    [InlineData(340, 270, 2, 3)]
    [InlineData(341, 201, 3, 4)]
    [InlineData(270 + 70 * 7 + 1, 201, 9, 9)] // heroes reached 9 one step earlier
    [InlineData(270 + 70 * 6 + 1, 201, 8, 9)]
    [InlineData(100000, 201 + (100000 - 271) % 70, 9, 9)]
    public void Levels_come_from_their_range_with_the_right_strength(int level, int source, int soldierLevel, int heroLevel)
    {
        var entries = Database(270).LoadLevel(level);
        Assert.Equal(3, entries.Count);
        Assert.Equal((byte)(source % 256), SourceTag(entries));
        Assert.Equal(new SoldierEntry(SoldierType.JianShi, (byte)soldierLevel, (byte)(source % 256), 1), entries[0]);
        Assert.Equal(new SoldierEntry(Hero, (byte)heroLevel, (byte)(source % 256), 2), entries[1]);
        Assert.Equal(SoldierType.None, entries[2].type);
    }

    [Fact]
    public void Early_levels_hand_out_the_stored_list_and_later_levels_a_fresh_copy()
    {
        var database = Database(270);
        // The stored list itself is returned up to level 200, so changing it would change the
        // database.
        Assert.Same(database.levelEntries[199].soliderEntries, database.LoadLevel(200));
        var copy = database.LoadLevel(201);
        Assert.NotSame(database.levelEntries[200].soliderEntries, copy);
        // Raising heroes in the copy leaves the stored layout as it was.
        Assert.Equal(1, database.levelEntries[200].soliderEntries[1].level);
        // Two loads of one level must not share a list, or edits to one would show in the other.
        Assert.NotSame(database.LoadLevel(271), database.LoadLevel(271));
    }

    [Fact]
    public void A_hero_stored_at_nine_stays_nine()
    {
        var database = Database(270, soldierLevel: 9, heroLevel: 9);
        // Level 230 lies where heroes gain one level but soldiers gain none, so only the hero
        // meets the cap.
        var entries = database.LoadLevel(230);
        Assert.Equal(9, entries[1].level);
        Assert.Equal(9, entries[0].level);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 5)]
    [InlineData(50, 500)]
    public void Small_or_empty_databases_never_fail(int n, int level)
    {
        var entries = Database(n).LoadLevel(level);
        // Checks the entry count alone: an empty database gives an empty list, and a short one
        // still finds a stored level to replay.
        Assert.Equal(n == 0 ? 0 : 3, entries.Count);
    }

    [Fact]
    public void Json_round_trips_and_holes_read_as_empty_levels()
    {
        var database = Database(3, soldierLevel: 4);
        var back = LevelDatabase.Parse(database.ToJson());
        Assert.Equal(3, back.levelEntries.Count);
        Assert.Equal(database.levelEntries[2].soliderEntries, back.levelEntries[2].soliderEntries);
        Assert.Null(back.Problem);

        // Covers both kinds of hole, a null level and a level whose soldier list is null; neither
        // counts as a problem.
        var holes = LevelDatabase.Parse("{\"levelEntries\":[null,{\"soliderEntries\":null}]}");
        Assert.Null(holes.Problem);
        Assert.Empty(holes.LoadLevel(1));
        Assert.Empty(holes.LoadLevel(2));
    }

    /// <summary>
    /// A soldier level of 300 does not fit a byte, so it is reported as damaged just like cut-off
    /// JSON. Well-formed JSON with a missing or empty list gets the other message.
    /// </summary>
    [Theory]
    [InlineData("{\"levelEntries\":[{\"soliderEntries\":[{\"type\":1,\"level\":300}]}]}", "damaged")]
    [InlineData("{\"levelEntries\": [", "damaged")]
    [InlineData("{\"levelEntries\": null}", "no list of levels")]
    [InlineData("{\"levelEntries\": []}", "no list of levels")]
    [InlineData("null", "no list of levels")]
    public void Layouts_that_cannot_be_used_say_why_instead_of_giving_empty_levels(string json, string said)
    {
        var database = LevelDatabase.Parse(json, "layouts.json");

        Assert.Empty(database.levelEntries);
        Assert.Contains(said, database.Problem);
        // The name passed to Parse must appear in the message, so a reader can tell which source
        // failed.
        Assert.Contains("layouts.json", database.Problem);
    }
}
