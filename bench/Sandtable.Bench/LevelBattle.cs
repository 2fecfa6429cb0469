using Sandtable.Game.Battle;
using Sandtable.Game.Player;

namespace Sandtable.Bench;

/// <summary>
/// One PVE level in the game's own headless scene: a player record in a scratch folder (the
/// starting army, or the army of a SoldierDataList file), the shipped tables and layouts, the
/// level set up as the window's watched level, then fixed steps until the battle ends.
/// </summary>
internal static class LevelBattle
{
    public static int Run(Options options)
    {
        int level = options.GetInt("level", 1);
        int seed = options.GetInt("seed", 1);
        int maxSteps = options.GetInt("max-steps", 36_000);
        string? armyFile = options.Get("army");
        if (level < 1 || maxSteps < 1)
        {
            Console.Error.WriteLine("usage: battle --level L (1 or more) --seed S [--army FILE] [--max-steps M] [--scenes K]");
            return 2;
        }
        SoldierDataList? army = null;
        if (armyFile != null)
        {
            try
            {
                army = SoldierDataList.FromJson(File.ReadAllText(armyFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"battle: cannot read {armyFile}: {e.Message}");
                return 2;
            }
            if (army == null)
            {
                Console.Error.WriteLine($"battle: {armyFile} is not a soldier list (a JSON object with a \"list\" of type, level and slot)");
                return 2;
            }
        }

        int scenes = options.GetInt("scenes", 1);
        if (scenes < 1)
        {
            Console.Error.WriteLine("battle: --scenes needs 1 or more");
            return 2;
        }
        if (!options.Has("scenes"))
        {
            Console.WriteLine(Fight(level, seed, maxSteps, army));
            return 0;
        }
        foreach (string line in FightSideBySide(scenes, level, seed, maxSteps, army))
            Console.WriteLine(line);
        return 0;
    }

    /// <summary>
    /// Builds that many whole scenes at once, one per thread, each fighting the same level; their
    /// lines in thread order. The wall time from the first build to the last line goes to stderr.
    /// </summary>
    private static string[] FightSideBySide(int scenes, int level, int seed, int maxSteps, SoldierDataList? army)
    {
        var lines = new string[scenes];
        var errors = new Exception?[scenes];
        var threads = new Thread[scenes];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < scenes; i++)
        {
            int index = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    lines[index] = Fight(level, seed, maxSteps, army);
                }
                catch (Exception e)
                {
                    errors[index] = e;
                }
            }) { Name = "scene " + i, IsBackground = true };
            threads[i].Start();
        }
        foreach (var thread in threads)
            thread.Join();
        clock.Stop();
        for (int i = 0; i < scenes; i++)
        {
            if (errors[i] is { } error)
                throw new InvalidOperationException($"scene {i} failed: {error.Message}", error);
        }
        Console.Error.WriteLine($"battle: {scenes} scene(s) side by side in {clock.Elapsed.TotalSeconds:0.00} s");
        return lines;
    }

    /// <summary>One scene on a scratch folder fighting the level as the window's watched level; its result line.</summary>
    private static string Fight(int level, int seed, int maxSteps, SoldierDataList? army)
    {
        using BenchGame game = BenchArmies.CreateGame(1, 200, seed);
        if (army != null)
        {
            IUserDataService user = game.Scene.UserData;
            user.ClearMySoldierData();
            foreach (SoldierData record in army.list)
                user.AddMySoldierData(record);
        }
        // The same setup as watching the level in the window, so both report the same line.
        LevelService service = game.Service;
        service.StartWatchLevel(level);
        return service.RunToEnd(maxSteps).ToLine();
    }
}
