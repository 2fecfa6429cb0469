using Sandtable.Game.Config;

namespace Sandtable.LevelGen;

/// <summary>The balance tables that ship with the game, ignoring any overrides in the player's data folder.</summary>
public static class BuiltInTables
{
    public static IGameDataService Load()
    {
        var empty = Directory.CreateTempSubdirectory("levelgen-");
        try
        {
            var data = new GameDataService(empty.FullName);
            data.Init();
            return data;
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }
}
