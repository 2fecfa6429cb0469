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

    /// <summary>Where to draw things between the latest two steps, for a window drawing faster than the battle steps.</summary>
    StepBlend stepBlend { get; }

    /// <summary>Clears the field and starts the home screen's endless show fight.</summary>
    void StartShowLevel();

    /// <summary>Army screen of a PVE level: the player's groups on the grid, the level's enemies placed, nothing fighting.</summary>
    void StartLevel(int level);

    /// <summary>Starts the PVE battle set up by <see cref="StartLevel"/>.</summary>
    void StartBattle();

    /// <summary>Both armies as plain units against an opponent's army; nothing fighting.</summary>
    void StartPVP(List<SoldierData> remoteSoldiers);

    void StartPVPBattle();

    /// <summary>After <paramref name="delay"/> seconds asks for the spin of boss 0 to 2 and uses one of its charges.</summary>
    void BossBattleSpin(int boss, float delay);

    void StartBossLevel(SoldierType type, int level, int bossCoin, float bossHPAdd, int bossWinHeroLevel);

    void StartBossBattle();

    /// <summary>Whether a live group stands in the player's cell.</summary>
    bool HaveUnitInSlot(int slot);

    /// <summary>Creates a group for a record unless its cell is taken.</summary>
    void AddDragGroup(SoldierData soldierData, bool merged, bool bounceAnim, float delayShowTime, bool tmp);

    void RemoveDragGroup(DragGroup group);

    /// <summary>Carries out a drop: move, merge or swap.</summary>
    void UpdateDragGroup(DragGroup group);

    /// <summary>Adds a soldier record to the army (unless temporary) and its group to the grid.</summary>
    void AddSoldierInLevel(SoldierData soldierData, bool tmp, float delayShowTime);

    /// <summary>The first cell with neither a record nor a group, or -1.</summary>
    int GetEmptySlot();

    /// <summary>A soldier won outside the grid joins the army: a free cell (shown at once while the grid is up) or the cards.</summary>
    void JoinArmy(SoldierData soldier);

    /// <summary>Drops every grid group; records and units stay.</summary>
    void ClearDragUnit();

    /// <summary>Merges each pair of equal groups one level up, one step per call.</summary>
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

    /// <summary>The live groups of the player's grid, in creation order.</summary>
    IReadOnlyList<DragGroup> activeDragGroups { get; }

    /// <summary>The Power of one side's living soldiers on the field (see <see cref="FightPower"/>).</summary>
    int GetFightPower(bool local);
}
