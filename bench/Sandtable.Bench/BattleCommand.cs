using Sandtable.Game.Battle;
using Sandtable.Game.Render;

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

        LevelService service = BenchArmies.CreateService(threads);
        VFXObjectPool effects = BenchArmies.CreateEffects(units);
        BenchArmies.Start(service, units, seed);
        int steps = 0;
        while (!service.IsBattleOver() && steps < maxSteps)
        {
            BenchArmies.Step(service, effects);
            steps++;
        }

        Console.WriteLine(ResultLine(service, steps));
        effects.Destroy();
        service.aiManager.simulator?.Dispose();
        return 0;
    }

    /// <summary>The runner's one output line.</summary>
    public static string ResultLine(LevelService service, int steps)
    {
        LevelData data = service.GetLevelData();
        string winner = data.myUnitNum > 0 && data.enemyUnitNum == 0 ? "local"
            : data.enemyUnitNum > 0 && data.myUnitNum == 0 ? "remote"
            : "none";
        return $"battle winner={winner} steps={steps} local_alive={data.myUnitNum} remote_alive={data.enemyUnitNum} hash={service.aiManager.StateHash():x16}";
    }
}
