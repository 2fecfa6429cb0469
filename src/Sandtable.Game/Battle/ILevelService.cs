using System.Numerics;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Battle;

/// <summary>
/// Owns everything on the battlefield: the live units of both sides, the per-battle counters and
/// the combat simulation, which it steps every frame.
/// </summary>
public interface ILevelService
{
    /// <summary>Coins credited per enemy killed in the running battle.</summary>
    int killCoin { get; }

    /// <summary>Remaining share of the boss's hit points, 0 to 1.</summary>
    float bossHpPercent { get; }

    /// <summary>The boss's maximum hit points.</summary>
    int bossHp { get; }

    void Init();

    /// <summary>One frame: steps the simulation.</summary>
    void Update(float deltaTime);

    // Battle setups and starts, grid groups and army operations belong here too.

    /// <summary>Adds a new soldier record to the army (unless temporary) and places its group.</summary>
    void AddSoldierInLevel(SoldierData soldierData, bool tmp, float delayShowTime);

    /// <summary>The first free cell of the player's grid, or -1.</summary>
    int GetEmptySlot();

    /// <summary>Merges every pair of equal groups one level up.</summary>
    void AutoMergedAll();

    /// <summary>Creates a unit at centerPos + localPos and appends it to the unit list.</summary>
    SoldierUnit AddSoliderUnit(bool tmp, Vector3 size, SoldierProp prop, bool local, Vector3 centerPos, Quaternion rot, Vector3 localPos, int killCoin);

    void RemoveSoldierUnit(SoldierUnit unit);

    /// <summary>The live unit list itself; callers iterate it and never change it.</summary>
    List<SoldierUnit> GetSoldierUnits();

    /// <summary>The unit with that id (its index in the list), or null outside the list.</summary>
    SoldierUnit? GetSoliderUnit(int id);

    /// <summary>Routes damage to the unit with that id; ids outside the list are ignored.</summary>
    void Damage(int index, int damage);

    bool IsBattleOver();

    /// <summary>Ends the running battle and publishes its result.</summary>
    void Win(bool win);

    /// <summary>A unit has entered its death state.</summary>
    void OnDead(SoldierUnit unit, bool local);

    LevelData GetLevelData();

    /// <summary>The simulation's shared target query; its result list is valid until the next query.</summary>
    TargetQuery GetFindQuery();

    BattleType GetBattleType();

    int GetLoseCount();
}
