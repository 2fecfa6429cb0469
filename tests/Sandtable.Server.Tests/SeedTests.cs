/*
 * Checks the opponents that fill a new server, and the schema migrations their rows depend on. The
 * first test calls OpponentMaker alone and needs no database. The other two open a store in a
 * temporary folder or a scratch PostgreSQL database, apply the migrations before anything else,
 * and delete the folder after the database is closed. The seeding test then goes on with the same
 * 500 accounts through user search and leaderboard, so its later checks depend on the earlier
 * steps.
 */
using Dapper;
using Sandtable.Game.Player;
using Sandtable.Contracts;
using Sandtable.Server.Seeding;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Tests;

public sealed class SeedTests
{
    [Fact]
    public void Opponents_are_dense_at_the_low_end_low_level_up_to_1500_and_field_valid_armies_that_grow_with_rank()
    {
        var low = new List<int>();
        var high = new List<int>();
        int under400 = 0, over4600 = 0;
        for (int i = 0; i < 5000; i++)
        {
            Opponent who = OpponentMaker.Make(i);
            // An index must give an equal opponent each time it is made. The 5000 opponents are
            // therefore the same on each run, and the statistics below cannot fail by chance.
            Assert.Equal(who, OpponentMaker.Make(i));
            Assert.InRange(who.RankScore, OpponentMaker.MinScore, OpponentMaker.MaxScore);
            if (who.RankScore <= 1500)
                Assert.True(who.Level <= 1, $"{who.UserName} at {who.RankScore} has PVE level {who.Level}");
            under400 += who.RankScore < 400 ? 1 : 0;
            over4600 += who.RankScore > 4700 ? 1 : 0;

            // Read back with the game's own reader, as match making does.
            SoldierDataList? army = SoldierDataList.FromJson(who.SoldiersJson);
            Assert.NotNull(army);
            Assert.InRange(army!.list.Count, 7, 35);
            // No two soldiers may share a slot: if two stood in slot 4, the distinct count would
            // be one below the list count.
            Assert.Equal(army.list.Count, army.list.Select(s => s.slot).Distinct().Count());
            Assert.All(army.list, s =>
            {
                Assert.InRange(s.slot, 0, 34);
                Assert.InRange((int)s.type, 1, 15);
                Assert.InRange(s.level, 1, 9);
            });
            Assert.Contains(army.list, s => (int)s.type > 10);
            // A soldier counts double for each level: level 1 gives 1, level 4 gives 8, level 9
            // gives 256. One soldier of level 4 thus weighs as much as eight of level 1.
            int strength = army.list.Sum(s => 1 << (s.level - 1));
            if (who.RankScore < 400)
                low.Add(strength);
            else if (who.RankScore > 3000)
                high.Add(strength);
        }
        // Dense at the low end means more than three times as many opponents under 400 as above
        // 4700.
        Assert.True(under400 > 3 * over4600, $"{under400} opponents under 400, {over4600} over 4700");
        // The strongest army under 400 must be weaker than the weakest above 3000; scores between
        // are left out. Max and Min throw on an empty list, so both groups must also have members.
        Assert.True(low.Max() < high.Min(), "a low-rank army is as strong as a high-rank one");
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Seeding_twice_adds_nothing_and_a_larger_count_adds_only_the_rest(Store store)
    {
        // Skipping comes first, so a run without PostgreSQL leaves no folder behind.
        Postgres.SkipUnlessAvailable(store);
        string folder = Directory.CreateTempSubdirectory("sandtable-seed-").FullName;
        await using PostgresScratch? scratch = store == Store.Postgres ? await PostgresScratch.CreateAsync(Postgres.ConnectionString!) : null;
        // For SQLite the scratch is null and the path of a file is used instead. The inner block
        // closes the database before the folder is deleted and before the scratch database is
        // disposed.
        await using (Database db = Database.FromSetting(scratch?.ConnectionString ?? Path.Combine(folder, "online.db")))
        {
            // The result tells whether anything was applied: true on the empty store, false when
            // the schema is already current.
            Assert.True(await Migrations.ApplyAsync(db, default));
            Assert.False(await Migrations.ApplyAsync(db, default));
            // The count is the total wanted, and the result is the number added: 300, then 0, then
            // 500 - 300 = 200.
            Assert.Equal(300, await Seeder.SeedAsync(db, 300, TimeProvider.System, default));
            Assert.Equal(0, await Seeder.SeedAsync(db, 300, TimeProvider.System, default));
            Assert.Equal(200, await Seeder.SeedAsync(db, 500, TimeProvider.System, default));
            await using var c = await db.OpenAsync(default);
            Assert.Equal(500, await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts"));
            Assert.Equal(500, await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM scores WHERE board_id = '1'"));
            Assert.Equal(500, await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM custom_data WHERE key = 'soldiers'"));
            // A seeded opponent can be found the way match making asks.
            var found = await new UserSearch(db).FindAsync(new[]
            {
                new SearchCriterion("rankScore", ">=", "50"), new SearchCriterion("rankScore", "<=", "250"), new SearchCriterion("level", "<=", "1"),
            }, 5, default);
            Assert.Equal(5, found.Count);

            // Positions from the per-value counts agree with a plain count over the board.
            var board = new LeaderboardStore(db, TimeProvider.System);
            // The first, a middle and the last account. This relies on a new store numbering the
            // seeded accounts from 1 to 500.
            foreach (long id in new long[] { 1, 250, 500 })
            {
                var (_, position) = (await board.ScoreOfAsync(Seeder.RankBoard, id, default))!.Value;
                // Counts the entries ahead of this account: a higher value, or the same value
                // reached earlier, or the same value and time with a lower account id. With none
                // ahead the position is 1, hence brute + 1 below.
                long brute = await c.ExecuteScalarAsync<long>(
                    "SELECT COUNT(*) FROM scores s JOIN scores me ON me.board_id = s.board_id AND me.account_id = @id WHERE s.board_id = '1' AND (s.value > me.value OR (s.value = me.value AND (s.reached_at < me.reached_at OR (s.reached_at = me.reached_at AND s.account_id < me.account_id))))",
                    new { id });
                Assert.Equal(brute + 1, position);
                Assert.Equal(position, (await board.PageAsync(Seeder.RankBoard, position, position, default)).Single(e => e.account_id == id).position);
            }
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_store_from_a_newer_server_is_refused_not_changed()
    {
        string folder = Directory.CreateTempSubdirectory("sandtable-newer-").FullName;
        await using (Database db = Database.FromSetting(Path.Combine(folder, "online.db")))
        {
            await Migrations.ApplyAsync(db, default);
            // Version 99 plays the part of a schema newer than this server knows. The connection
            // is closed again before the migrations run.
            await using (var c = await db.OpenAsync(default))
                await c.ExecuteAsync("INSERT INTO schema_version (version) VALUES (99)");
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => Migrations.ApplyAsync(db, default));
            Assert.Contains("newer", error.Message);
            await using var check = await db.OpenAsync(default);
            // The highest version is still 99, so the refusal did not write the server's own
            // version over it.
            Assert.Equal(99, await check.ExecuteScalarAsync<int>("SELECT MAX(version) FROM schema_version"));
        }
        Directory.Delete(folder, true);
    }
}
