using System.Collections;
using System.Globalization;
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Routines;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Battle;

// Battle setups and starts. A setup clears the field and places both armies without starting
// anything; a start applies the modifiers and hands the units to the simulation.
public sealed partial class LevelService
{
    /// <summary>Enemies of the show fight.</summary>
    public const int ShowEnemyCount = 10;

    /// <summary>How far the show fight's enemies scatter around their anchor, in x and in z.</summary>
    public const float ShowEnemySpread = 5f;

    /// <summary>Up to this PVE level enemies fight at their table strength.</summary>
    public const int StrengthFreeLevels = 800;

    private const float BossScale = 1.5f;

    private float m_bossHPAdd;
    private string m_bossName = "";

    public int GetFightPower(bool local) => FightPower.OfUnits(m_soldierUnits, local).Shown;

    /// <summary>The kill markers' text for an enemy kill in the running battle.</summary>
    public string killPopupText { get; private set; } = "+0";

    /// <summary>Draws the units and pops them in; the host sets it.</summary>
    public ISoldierRenderManager? soldierRenderManager { get; set; }

    /// <summary>The analytics name of the current boss.</summary>
    public string bossName => m_bossName;

    public void StartShowLevel()
    {
        ClearDragUnit();
        ClearUnits();
        BattleZoneProp? zone = Zone("the show fight");
        IGameDataService? gameData = GameData();
        if (zone?.showLocalPos != null && zone.showRemotePos != null && gameData != null)
        {
            int coin = gameData.GetLevelProp().killCoin;
            SoldierType heroType = SoldierTypeGenerator.RandomHero();
            SoldierProp? heroProp = gameData.GetSoldierProp(heroType, 9);
            if (heroProp != null)
            {
                SoldierUnit hero = AddSoliderUnit(false, Vector3.One, heroProp, true, zone.showLocalPos.WorldPosition,
                    zone.showLocalPos.WorldRotation, Vector3.Zero, coin);
                hero.neverDead = true;
            }

            SoldierType enemyType = heroType == SoldierType.AiRenZhanShi ? SoldierType.JianShi : SoldierType.GongBing;
            SoldierProp? enemyProp = gameData.GetSoldierProp(enemyType, 3);
            if (enemyProp != null)
            {
                Vector3 centre = zone.showRemotePos.WorldPosition;
                Quaternion rot = zone.showRemotePos.WorldRotation;
                for (int i = 0; i < ShowEnemyCount; i++)
                {
                    float x = m_world.Random.Range(-ShowEnemySpread, ShowEnemySpread);
                    float z = m_world.Random.Range(-ShowEnemySpread, ShowEnemySpread);
                    SoldierUnit enemy = AddSoliderUnit(false, Vector3.One, enemyProp, false, centre, rot, new Vector3(x, 0f, z), coin);
                    enemy.autoRelive = true;
                }
            }
        }
        soldierRenderManager?.DoSoldierPop();
        m_getCoin = 0;
        BeginBattle(BattleType.Show);
        SetKillCoin(BaseKillCoin(), false);
    }

    public void StartLevel(int level)
    {
        UserData()?.SetLevel(level);
        ClearDragUnit();
        ClearUnits();
        if (UserData() is { } user)
        {
            List<SoldierData> records = user.GetMySoldierData();
            List<SoldierData>? homeless = null;
            for (int i = 0; i < records.Count; i++)
            {
                if (HaveUnitInSlot(records[i].slot) || !InGrid(records[i].slot))
                    (homeless ??= new List<SoldierData>()).Add(records[i]);
                else
                    AddDragGroup(records[i], false, false, 0f, false);
            }
            if (homeless != null)
                Rehome(user, homeless);
        }
        m_gridUp = true;

        PlaceLevelEnemies(level);
        soldierRenderManager?.DoSoldierPop();
        m_isBattleOver = true;
        m_getCoin = 0;
    }

    /// <summary>The level's stored enemies, one unit per entry, on the enemy's side.</summary>
    private void PlaceLevelEnemies(int level)
    {
        BattleZoneProp? zone = Zone("a level");
        IGameDataService? gameData = GameData();
        if (zone == null || gameData == null)
            return;
        zone.levelDatabase ??= LevelDatabase.Load();
        IReadOnlyList<SoldierEntry> entries = zone.levelDatabase.LoadLevel(level);
        int coin = gameData.GetLevelProp().killCoin;
        Quaternion rot = zone.GetInitRot(false);
        for (int i = 0; i < entries.Count; i++)
        {
            SoldierEntry entry = entries[i];
            if (entry.type == SoldierType.None)
                continue;
            SoldierProp? prop = gameData.GetSoldierProp(entry.type, entry.level);
            if (prop == null)
            {
                Log.Warning($"Level {level}: no stats for {entry.type} at level {entry.level}; the soldier is left out");
                continue;
            }
            AddSoliderUnit(false, Vector3.One, prop, false, zone.GetLayoutPos(entry, false), rot, Vector3.Zero, coin);
        }
    }

    public void StartBattle()
    {
        ClearDragUnit();
        UserData()?.Save(false);
        int level = UserData()?.GetLevel() ?? 1;
        float strength = LevelStrength(level, LevelProp().strength1000);
        StartWithSpin(BattleType.PVE, strength, strength, m_failHelp);
        SetKillCoin(BaseKillCoin(), true);
    }

    public void StartPVP(List<SoldierData> remoteSoldiers)
    {
        ClearDragUnit();
        ClearUnits();
        if (UserData() is { } user)
            PlaceArmy(user.GetMySoldierData(), true, 0);
        if (remoteSoldiers != null)
            PlaceArmy(remoteSoldiers, false, LevelProp().killCoin);
        soldierRenderManager?.DoSoldierPop();
        m_isBattleOver = true;
        m_getCoin = 0;
    }

    /// <summary>
    /// A watched PVE level: the player's saved army against level <paramref name="level"/>'s stored
    /// enemies, fighting at once with the level's strength and no spin. The level is not made the
    /// player's own and the end pays nothing, so watching never changes the saved progress.
    /// </summary>
    public void StartWatchLevel(int level)
    {
        ClearDragUnit();
        ClearUnits();
        // Nothing of the show fight may land on this one.
        effects?.ReleaseAll();
        if (UserData() is { } user)
            PlaceArmy(user.GetMySoldierData(), true, 0);
        PlaceLevelEnemies(level);
        soldierRenderManager?.DoSoldierPop();
        m_getCoin = 0;
        float strength = LevelStrength(level, LevelProp().strength1000);
        m_nextOffTheRecord = true;
        BeginBattle(BattleType.PVE, 0f, 0f, 0f, strength, strength, 0f, 1f, 0f, 1f, 1f);
        SetKillCoin(BaseKillCoin(), false);
    }

    /// <summary>
    /// Fights a recorded battle again: the recorded soldiers placed as they stood, started with the
    /// recorded type, modifiers and seed. False, with the reason, when the tables lack a soldier.
    /// </summary>
    public bool StartReplay(BattleReplay replay, out string? error)
    {
        ArgumentNullException.ThrowIfNull(replay);
        IGameDataService? gameData = GameData();
        error = null;
        var props = new SoldierProp[replay.units.Count];
        for (int i = 0; i < props.Length; i++)
        {
            ReplayUnit u = replay.units[i];
            SoldierProp? prop = gameData?.GetSoldierProp(u.type, u.level);
            if (prop == null)
            {
                error = $"the replay's soldier {i + 1} ({u.type} level {u.level}) is not in this game's tables";
                return false;
            }
            props[i] = prop;
        }
        ClearDragUnit();
        ClearUnits();
        // Nothing of the fight before may land on this one.
        effects?.ReleaseAll();
        for (int i = 0; i < props.Length; i++)
        {
            ReplayUnit u = replay.units[i];
            Vector3 localPos = BattleReplay.ToVector3(u.localPos);
            SoldierUnit unit = AddSoliderUnit(u.ghost, BattleReplay.ToVector3(u.size), props[i], u.local,
                BattleReplay.ToVector3(u.pos) - localPos, BattleReplay.ToRotation(u.rot), localPos, u.killCoin);
            // Exactly the recorded point: the sum above may differ from it in the last bit.
            unit.soldierPos = BattleReplay.ToVector3(u.pos);
            unit.oriSoliderPos = unit.soldierPos;
            unit.neverDead = u.neverDead;
            unit.autoRelive = u.autoRelive;
        }
        soldierRenderManager?.DoSoldierPop();
        m_getCoin = 0;
        m_nextBattleSeed = replay.seed;
        m_nextOffTheRecord = true;
        BattleModifiers m = replay.modifiers;
        BeginBattle(replay.battleType, m.myHPAdd, m.myAttackAdd, m.enemyHPReduce, m.levelHpAdd, m.levelAttackAdd,
            m.yiDongJiaSuAdd, m.gongJiJiaSuAdd, m.qiBingHuJiaAdd, m.jiNengTiSuAdd, m.failHelp);
        SetKillCoin(BaseKillCoin(), false);
        return true;
    }

    /// <summary>Steps the running battle on its fixed clock until it ends or <paramref name="maxSteps"/> steps have run; its result.</summary>
    public BattleResult RunToEnd(int maxSteps)
    {
        while (!m_isBattleOver && m_battleSteps < maxSteps)
            Update(SimulationStep);
        return m_isBattleOver && m_lastResult is { } result && result.steps == m_battleSteps ? result : BattleResult.Of(this, m_battleSteps);
    }

    public void StartPVPBattle()
    {
        SetKillCoin(BaseKillCoin(), true);
        StartWithSpin(BattleType.PVP, 0f, 0f, 1f);
    }

    public void BossBattleSpin(int boss, float delay)
    {
        if (boss < 0 || boss >= BossTable.Count)
            return;
        m_world.Routines.Start(BossSpinRoutine(BossTable.Get(boss), delay));
    }

    private IEnumerator BossSpinRoutine(BossTable.Row row, float delay)
    {
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        m_world.Bus.Publish(new GotoGameStateMessage(GameState.BossSpin, row.bossType, row.bossLevel, row.bossCoin,
            row.bossHPAdd, row.bossWinHeroLevel, this));
        if (UserData() is { } user)
        {
            // Never below zero: a charge used twice must not leave a debt.
            switch (row.index)
            {
                case 0: user.SetBoss1Count(Math.Max(0, user.GetBoss1Count() - 1)); break;
                case 1: user.SetBoss2Count(Math.Max(0, user.GetBoss2Count() - 1)); break;
                default: user.SetBoss3Count(Math.Max(0, user.GetBoss3Count() - 1)); break;
            }
        }
    }

    public void StartBossLevel(SoldierType type, int level, int bossCoin, float bossHPAdd, int bossWinHeroLevel)
    {
        ClearDragUnit();
        ClearUnits();
        if (UserData() is { } user)
            PlaceArmy(user.GetMySoldierData(), true, 0);
        BattleZoneProp? zone = Zone("a boss battle");
        SoldierProp? prop = GameData()?.GetSoldierProp(type, level);
        if (zone?.enemyPos != null && prop != null)
        {
            AddSoliderUnit(false, new Vector3(BossScale), prop, false, zone.enemyPos.WorldPosition, zone.GetInitRot(false),
                Vector3.Zero, LevelProp().killCoin);
        }
        else
        {
            Log.Error($"Boss battle: no boss of {type} at level {level} could be placed");
        }
        soldierRenderManager?.DoSoldierPop();
        m_getCoin = 0;
        m_bossWinHeroLevel = bossWinHeroLevel;
        m_bossHPAdd = bossHPAdd;
        m_isBattleOver = true;
        killCoin = bossCoin;
        if (BossTable.NameOf(type) is { } name)
            m_bossName = name;
        ReportBoss(static (sdk, boss, playerLevel, count) => sdk.StartBoss(boss, playerLevel, count));
    }

    public void StartBossBattle()
    {
        SetKillCoin(killCoin, true);
        StartWithSpin(BattleType.Boss, m_bossHPAdd, 0f, 1f);
        RefreshBossHp();
    }

    /// <summary>0 up to level 800, then strength1000 percent per level beyond.</summary>
    public static float LevelStrength(int level, int strength1000) =>
        level <= StrengthFreeLevels ? 0f : strength1000 * (level - StrengthFreeLevels) * 0.01f;

    /// <summary>k × 2 with double coin × 2 with VIP, × the coin spin unless it is the show fight.</summary>
    public int KillCoinValue(int baseCoin, bool withSpin)
    {
        int value = baseCoin;
        if (m_levelData.doubleCoin)
            value *= 2;
        if (UserData()?.GetVIP() == true)
            value *= 2;
        if (withSpin)
            value *= m_levelData.jinBiSpin;
        return value;
    }

    private void SetKillCoin(int baseCoin, bool withSpin)
    {
        killCoin = KillCoinValue(baseCoin, withSpin);
        killPopupText = "+" + killCoin.ToString("D", CultureInfo.InvariantCulture);
    }

    private int BaseKillCoin() => LevelProp().killCoin;

    private void StartWithSpin(BattleType battleType, float levelHpAdd, float levelAttackAdd, float failHelp)
    {
        LevelData d = m_levelData;
        BeginBattle(battleType, d.tianShenHuYouSpin * 0.01f, d.shiQiGaoZhangSpin * 0.01f, d.tianShenZuZhouSpin * 0.01f,
            levelHpAdd, levelAttackAdd, d.yiDongJiaSuSpin * 0.01f, 1f / (d.gongJiJiaSu * 0.01f + 1f),
            d.qiBingHuJia * 0.01f, 1f / (d.jiNengTiSu * 0.01f + 1f), failHelp);
    }

    /// <summary>Army records as plain units on a side's grid, num units per record in formation.</summary>
    private void PlaceArmy(List<SoldierData> records, bool local, int coin)
    {
        BattleZoneProp? zone = Zone("an army");
        IGameDataService? gameData = GameData();
        if (zone == null || gameData == null)
            return;
        Quaternion rot = zone.GetInitRot(local);
        for (int r = 0; r < records.Count; r++)
        {
            SoldierData record = records[r];
            if (record == null || record.slot < 0 || record.slot >= zone.SlotCount)
                continue;
            SoldierProp? prop = gameData.GetSoldierProp(record.type, record.level);
            if (prop == null)
                continue;
            int num = Math.Clamp(prop.num, 1, 9);
            Vector3 centre = zone.GetUnitPos(record.slot, local);
            for (int i = 0; i < num; i++)
                AddSoliderUnit(false, Vector3.One, prop, local, centre, rot, zone.GetSubUnitOffset(i, num), coin);
        }
    }

    private IGameDataService? GameData()
    {
        m_gameDataService ??= m_world.ApplicationContext.GetService<IGameDataService>();
        if (m_gameDataService == null)
            Log.Error("LevelService: no game data service; nothing can be placed");
        return m_gameDataService;
    }

    private LevelProp LevelProp() => m_gameDataService?.GetLevelProp() ?? GameData()?.GetLevelProp() ?? s_defaultLevelProp;

    private BattleZoneProp? Zone(string what)
    {
        BattleZoneProp? zone = battleZone;
        if (zone == null)
            Log.Error($"LevelService: no battlefield for {what}");
        return zone;
    }
}
