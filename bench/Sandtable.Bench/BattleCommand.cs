using Sandtable.Game.Battle;

namespace Sandtable.Bench;

/// <summary>
/// battle --units N --seed S [--threads T] [--max-steps M]: runs one seeded battle to its end at
/// a fixed step and prints its outcome and a hash of the final state. The same seed gives the
/// same line whatever the thread count.
/// battle --level L --seed S [--army FILE]: the starting army (or a saved army list) against PVE
/// level L through the real level service, same line.
/// </summary>
internal static class BattleCommand
{
    public static int Run(string[] args)
    {
        var options = new Options(args);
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
        Console.WriteLine(RunToEnd(service, maxSteps).ToLine());
        return 0;
    }

    /// <summary>Steps the running battle until it ends (or the step budget runs out) and gives its result.</summary>
    public static BattleResult RunToEnd(LevelService service, int maxSteps)
    {
        while (!service.IsBattleOver() && service.battleSteps < maxSteps)
            BenchArmies.Step(service);
        return service.IsBattleOver() && service.lastResult is { } result ? result : BattleResult.Of(service, service.battleSteps);
    }
}
