namespace Sandtable.Game.Config;

public interface IGameDataService
{
    void Init();

    /// <summary>The stats of a type at a 1-based level, or null outside the table.</summary>
    SoldierProp? GetSoldierProp(SoldierType type, int level);

    LevelProp GetLevelProp();
}
