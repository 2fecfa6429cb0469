/*
 * Lets a test choose the boss's health figures and the kill reward directly, without playing a
 * boss battle. It wraps a real LevelService and passes every method on to it except GetBattleType,
 * while the three properties are held here.
 */
using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Ui.Hud;

/// <summary>The real level service with the boss values a test sets (the boss setup runs a whole battle).</summary>
internal sealed class BossLevelService(LevelService inner) : ILevelService
{
    /// <summary>
    /// These values are separate from those of the inner service: setting them changes what a
    /// reader of this wrapper sees, but not what calls such as OnDead work with inside.
    /// </summary>
    public int killCoin { get; set; }
    public float bossHpPercent { get; set; }
    public int bossHp { get; set; } = 1;

    public void Init() => inner.Init();
    public void Update(float deltaTime) => inner.Update(deltaTime);
    public void AddSoldierInLevel(SoldierData soldierData, bool tmp, float delayShowTime) => inner.AddSoldierInLevel(soldierData, tmp, delayShowTime);
    public int GetEmptySlot() => inner.GetEmptySlot();
    public void AutoMergedAll() => inner.AutoMergedAll();
    public SoldierUnit AddSoliderUnit(bool tmp, Vector3 size, SoldierProp prop, bool local, Vector3 centerPos, Quaternion rot, Vector3 localPos, int killCoin) =>
        inner.AddSoliderUnit(tmp, size, prop, local, centerPos, rot, localPos, killCoin);
    public void RemoveSoldierUnit(SoldierUnit unit) => inner.RemoveSoldierUnit(unit);
    public List<SoldierUnit> GetSoldierUnits() => inner.GetSoldierUnits();
    public SoldierUnit? GetSoliderUnit(int id) => inner.GetSoliderUnit(id);
    public void Damage(int index, int damage) => inner.Damage(index, damage);
    public bool IsBattleOver() => inner.IsBattleOver();
    public void Win(bool win) => inner.Win(win);
    public void OnDead(SoldierUnit unit, bool local) => inner.OnDead(unit, local);
    /// <summary>
    /// Returns the inner service's data, so unit counts set through the wrapper are set for the
    /// inner service too.
    /// </summary>
    public LevelData GetLevelData() => inner.GetLevelData();
    public TargetQuery GetFindQuery() => inner.GetFindQuery();
    /// <summary>
    /// Reports a boss battle whatever the inner service is running, so no boss level has to be
    /// started first.
    /// </summary>
    public BattleType GetBattleType() => BattleType.Boss;
    public int GetLoseCount() => inner.GetLoseCount();
}
