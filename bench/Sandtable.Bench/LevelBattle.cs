using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;

namespace Sandtable.Bench;

/// <summary>
/// One PVE level on the real services, as the game runs it: a player record in a scratch folder
/// (the starting army, or the army of a SoldierDataList file), the shipped tables and layouts,
/// the level's setup and start, then fixed frames until the battle ends.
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
            Console.Error.WriteLine("usage: battle --level L (1 or more) --seed S [--army FILE] [--max-steps M]");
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

        string folder = Path.Combine(Path.GetTempPath(), "sandtable-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Context.ResetAll();
            Log.Console = false;
            Rng.InitShared(seed);
            var gameData = new GameDataService(folder);
            gameData.Init();
            Context.GetApplicationContext().Container.Register<IGameDataService>(gameData);
            using var user = new UserDataService(folder, null);
            user.Init(DataVersionType.China);
            if (army != null)
            {
                user.ClearMySoldierData();
                foreach (SoldierData record in army.list)
                    user.AddMySoldierData(record);
            }
            var player = new PlayerContext("bench");
            player.Container.Register<IUserDataService>(user);
            Context.AddContext(LevelService.PlayerContextName, player);
            BattleZoneProp.CreateDefault(LevelDatabase.Load());
            var service = new LevelService(new CrowdSimulator());
            player.Container.Register<ILevelService>(service);
            service.Init();
            VFXObjectPool effects = BenchArmies.CreateEffects(200);

            service.StartLevel(level);
            service.StartBattle();
            int steps = 0;
            while (!service.IsBattleOver() && steps < maxSteps)
            {
                BenchArmies.Step(service, effects);
                steps++;
            }
            Console.WriteLine(BattleCommand.ResultLine(service, steps));
            effects.Destroy();
            service.aiManager.simulator?.Dispose();
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
