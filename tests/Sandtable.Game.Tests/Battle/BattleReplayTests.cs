/*
 * Checks that a battle can be saved, loaded and fought again to the same result, and that unusable
 * files are refused with a short message. A battle is recorded through the level service or the
 * whole game, saved as a replay, and given to StartReplay on a fresh kit; the two results are
 * compared as single lines of text. The remaining tests feed Load damaged, missing or odd paths
 * and check how Save treats its temporary file. Each test works in a temporary folder of its own.
 */
using Sandtable.Game.Battle;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Battle;

public sealed class BattleReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the random name keeps one test's files out of
    /// another's folder checks.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "sandtable-replay-" + Guid.NewGuid().ToString("N"));

    public BattleReplayTests() => Directory.CreateDirectory(m_folder);

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void A_saved_pve_battle_with_spin_modifiers_fights_again_to_the_same_line()
    {
        string path = Path.Combine(m_folder, "fight.replay.json");
        string recorded;
        // The block disposes this kit before the replay's kit is created, because game code shares
        // process-wide state.
        using (var kit = new LevelServiceKit(seed: 3))
        {
            LevelService service = kit.Service;
            service.StartLevel(4);
            // Army screen time before the start: the soldiers idle, bounce and settle first.
            kit.Frame(20);
            // The modifiers are set after StartLevel and before StartBattle, so the recorded
            // battle starts with them. They are percentages: the 30 set here is the 0.3 found in
            // the replay's myHPAdd.
            LevelData spin = service.GetLevelData();
            spin.tianShenHuYouSpin = 30;
            spin.shiQiGaoZhangSpin = 20;
            spin.gongJiJiaSu = 25;
            spin.tianShenZuZhouSpin = 10;
            service.StartBattle();
            recorded = service.RunToEnd(36_000).ToLine();
            BattleReplay replay = service.currentReplay!;
            Assert.Equal(recorded, replay.result);
            Assert.Equal(0.3f, replay.modifiers.myHPAdd, 4);
            replay.Save(path);
        }

        BattleReplay loaded = BattleReplay.Load(path, out string? error) ?? throw new Xunit.Sdk.XunitException(error);
        // A different kit seed shows that the battle's seed comes from the file and not from the
        // kit.
        using (var kit = new LevelServiceKit(seed: 99))
        {
            Assert.True(kit.Service.StartReplay(loaded, out string? problem), problem);
            Assert.Equal(recorded, kit.Service.RunToEnd(36_000).ToLine());
            Assert.Equal(loaded.seed, kit.Service.battleSeed);
            // A replay only shows: its end publishes no result to collect.
            Assert.Empty(kit.Results);
        }
    }

    [Fact]
    public void A_retry_with_the_same_army_is_a_new_fight_while_the_same_seed_fights_it_again()
    {
        (int seed, string line) Fight(LevelServiceKit kit)
        {
            kit.Service.StartLevel(6);
            kit.Frame(20);
            kit.Service.StartBattle();
            string line = kit.Service.RunToEnd(36_000).ToLine();
            return (kit.Service.battleSeed, line);
        }

        (int seed, string line) first, retry;
        using (var kit = new LevelServiceKit(seed: 3))
        {
            // Both fights use one kit, and the second start gets a new battle seed. A new kit with
            // seed 3 begins that series again, so its first fight must equal this first one, not
            // the retry.
            first = Fight(kit);
            retry = Fight(kit);
        }
        Assert.NotEqual(first.seed, retry.seed);
        Assert.NotEqual(first.line, retry.line);

        using var again = new LevelServiceKit(seed: 3);
        // Tuple equality compares both the seed and the result line.
        Assert.Equal(first, Fight(again));
    }

    [Fact]
    public void The_last_finished_battle_is_kept_in_the_data_folder_and_replays_exactly()
    {
        string line;
        using (var game = new GameHarness(m_folder, seed: 5, step: 1f / 30f, watchLevel: 2))
        {
            // The wait ends as soon as a result exists, which is what makes reading lastResult
            // below valid. Reaching the limit instead fails with the message.
            Assert.True(game.RunUntil(() => game.Level.lastResult != null, 60f), "the watched battle never ended");
            line = game.Level.lastResult!.Value.ToLine();
        }
        // Single fails if there is no match or more than one, so a leftover temporary copy with
        // "replay" in its name would show up here.
        string file = Assert.Single(Directory.GetFiles(m_folder, "*replay*"));
        BattleReplay replay = BattleReplay.Load(file, out string? error) ?? throw new Xunit.Sdk.XunitException(error);
        Assert.Equal(line, replay.result);
        Assert.Equal(5, replay.seed);
        Assert.True(new FileInfo(file).Length < 16 * 1024, "a replay of a small battle should be a small file");

        // This kit is given no seed or level, so the battle has to be rebuilt from the replay
        // alone.
        using var again = new LevelServiceKit();
        Assert.True(again.Service.StartReplay(replay, out string? problem), problem);
        Assert.Equal(line, again.Service.RunToEnd(36_000).ToLine());
    }

    /// <summary>
    /// Each row pairs a file's text with a fragment of the expected reason. The rows cover text
    /// that does not parse, JSON of another shape or format version, and the right format with
    /// unusable soldiers. Soldiers are counted from one in messages: a null first entry is reported
    /// as "soldier 1".
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "", "not a readable replay file" },
        { "{\"format\":\"sandtable-replay\",\"formatVersion\":1,\"units\":[{\"type\":\"JianShi\"", "not a readable replay file" },
        { "\u0001\u0002PK binary", "not a readable replay file" },
        { "[1,2,3]", "not a readable replay file" },
        { "{\"list\":[{\"type\":1,\"level\":1,\"slot\":0}]}", "not a Sandtable replay" },
        { "{\"format\":\"sandtable-replay\",\"formatVersion\":7,\"units\":[]}", "replay format 7" },
        { "{\"format\":\"sandtable-replay\",\"formatVersion\":1,\"battleType\":\"PVE\",\"units\":[]}", "no soldiers" },
        { "{\"format\":\"sandtable-replay\",\"formatVersion\":1,\"battleType\":\"Show\",\"units\":[{\"type\":\"JianShi\",\"level\":1}]}", "cannot be replayed" },
        { "{\"format\":\"sandtable-replay\",\"formatVersion\":1,\"units\":[{\"type\":\"Num\",\"level\":1}]}", "not a soldier kind" },
        { "{\"format\":\"sandtable-replay\",\"formatVersion\":1,\"units\":[{\"type\":\"JianShi\",\"level\":12}]}", "not a soldier kind" },
        { "{\"format\":\"sandtable-replay\",\"formatVersion\":1,\"units\":[{\"type\":\"JianShi\",\"level\":1,\"pos\":[1,2]}]}", "damaged position" },
        { "{\"format\":\"sandtable-replay\",\"formatVersion\":1,\"units\":[{\"type\":\"JianShi\",\"level\":1,\"pos\":[\"NaN\",0,0]}]}", "not a readable replay file" },
        { "{\"format\":\"sandtable-replay\",\"formatVersion\":1,\"units\":[null]}", "soldier 1 is empty" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_refused_with_one_clear_line(string text, string reason)
    {
        string path = Path.Combine(m_folder, "bad.replay.json");
        File.WriteAllText(path, text);

        BattleReplay? replay = BattleReplay.Load(path, out string? error);

        Assert.Null(replay);
        Assert.NotNull(error);
        // The message names the file without its folder.
        Assert.StartsWith("replay bad.replay.json: ", error);
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error);
        // Refusing the file never touches it.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void A_missing_file_is_named_in_the_error()
    {
        // Compared in full, so this wording and the bare file name are part of what callers may
        // rely on.
        Assert.Null(BattleReplay.Load(Path.Combine(m_folder, "gone.replay.json"), out string? error));
        Assert.Equal("replay gone.replay.json: no such file", error);
    }
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("folder")]
    public async Task A_path_that_is_not_a_regular_file_is_refused_without_hanging_or_filling_memory(string kind)
    {
        // The device paths do not exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        string path = Sandtable.Tests.Shared.StrangePaths.Make(kind, m_folder, "odd.replay.json");
        string? error = null;
        long allocated = 0;
        // Opening a fifo that has no writer can block for good. Loading on another thread lets
        // WaitAsync fail the test after 20 s instead of stalling the run.
        var replay = await Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings must sit in this lambda,
            // right around Load.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var loaded = BattleReplay.Load(path, out error);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return loaded;
        }).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(replay);
        Assert.StartsWith("replay ", error);
        // /dev/zero and /dev/urandom never end, so reading one whole would go far past this 1 MB
        // limit.
        Assert.True(allocated < 1024 * 1024, $"reading the path took {allocated} bytes");
    }

    [Fact]
    public void Saving_over_a_link_at_the_temporary_name_writes_no_file_outside()
    {
        // Creating symbolic links on Windows usually needs extra rights.
        if (OperatingSystem.IsWindows())
            return;
        string victim = Path.Combine(m_folder, "outside.txt");
        File.WriteAllText(victim, "keep me");
        string path = Path.Combine(m_folder, "last.replay.json");
        // Save uses this name for its temporary file. Writing straight through the link would
        // overwrite outside.txt.
        File.CreateSymbolicLink(path + ".tmp", victim);
        var replay = new BattleReplay { result = "a line" };

        replay.Save(path);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Contains("a line", File.ReadAllText(path));
        // The link itself must be gone too, with the finished replay standing under the real name.
        Assert.False(File.Exists(path + ".tmp"));
    }
}
