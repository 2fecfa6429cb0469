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
        Console.WriteLine(service.RunToEnd(maxSteps).ToLine());
        return 0;
    }
}
