using Sandtable.Game.Battle;

namespace Sandtable.Bench;

/// <summary>
/// battle --units N --seed S [--threads T] [--max-steps M]: runs one seeded battle to its end at
/// a fixed step and prints its outcome and a hash of the final state. The same seed gives the
/// same line whatever the thread count.
/// battle --level L --seed S [--army FILE]: the starting army (or a saved army list) against PVE
/// level L through the real level service, same line.
/// battle --replay FILE: a recorded battle fought again, same line.
/// </summary>
internal static class BattleCommand
{
    public static int Run(string[] args)
    {
        var options = new Options(args);
        if (options.Has("replay"))
            return ReplayBattle(options);
        if (options.Has("level"))
            return LevelBattle.Run(options);
        int units = options.GetInt("units", 200);
        int seed = options.GetInt("seed", 1);
        int threads = options.GetInt("threads", 1);
        int maxSteps = options.GetInt("max-steps", 36_000);
        if (units < 2 || threads < 0 || maxSteps < 1)
        {
            Console.Error.WriteLine("usage: battle --units N (at least 2) --seed S [--threads T] [--max-steps M]");
            return 2;
        }

        using BenchGame game = BenchArmies.CreateGame(threads, units, seed);
        LevelService service = game.Service;
        BenchArmies.Start(service, units, seed);
        Console.WriteLine(service.RunToEnd(maxSteps).ToLine());
        return 0;
    }

    /// <summary>battle --replay FILE: fights a recorded battle again and prints its line; a line that differs from the recorded one is said on stderr.</summary>
    private static int ReplayBattle(Options options)
    {
        string? file = options.Get("replay");
        int maxSteps = options.GetInt("max-steps", 36_000);
        BattleReplay? replay = file == null ? null : BattleReplay.Load(file, out string? error) ?? Fail(error);
        if (replay == null)
            return 2;
        using BenchGame game = BenchArmies.CreateGame(1, replay.units.Count, replay.seed);
        LevelService service = game.Service;
        if (!service.StartReplay(replay, out string? problem))
        {
            Console.Error.WriteLine("battle: " + problem);
            return 2;
        }
        string line = service.RunToEnd(maxSteps).ToLine();
        Console.WriteLine(line);
        if (replay.result.Length > 0 && replay.result != line)
            Console.Error.WriteLine("battle: the replay ended differently than recorded: " + replay.result);
        return 0;

        static BattleReplay? Fail(string? error)
        {
            Console.Error.WriteLine(error ?? "battle: --replay needs a file");
            return null;
        }
    }
}
