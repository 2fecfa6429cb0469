using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Spatial;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Battle;

/// <summary>
/// Runs the battle: steps every unit in list order (AI step, then state step), counts the living
/// on both sides, ends the battle when one side is wiped out and rebuilds the target tree.
/// </summary>
public sealed class SoldierAIManager
{
    public float agentTimeHorizon = 10f;
    public float obstacleTimeHorizon = 10f;
    public int maxNeighbours = 10;

    private CrowdSimulator? m_sim;
    private List<int> m_agents = new();
    private readonly KdTree m_findTree = new();
    private TargetQuery? m_findQuery;
    private Vector3[] m_soldierPos = new Vector3[1];
    private IGameDataService? m_gameDataService;
    private readonly ILevelService m_levelService;

    /// <summary>The manager of a level service, over the scene's crowd simulator (none leaves it unable to fight).</summary>
    public SoldierAIManager(ILevelService levelService, CrowdSimulator? simulator)
    {
        m_levelService = levelService ?? throw new ArgumentNullException(nameof(levelService));
        m_sim = simulator;
    }

    /// <summary>The crowd simulator the units move through, or null when the scene has none.</summary>
    public CrowdSimulator? simulator => m_sim;

    /// <summary>Agent indices of the current battle, in unit order.</summary>
    public IReadOnlyList<int> agents => m_agents;

    /// <summary>The tree over the unit positions as last built.</summary>
    public KdTree findTree => m_findTree;

    public void Init()
    {
        if (m_sim == null)
        {
            Log.Error("SoldierAIManager: a crowd simulator must be added to the scene");
            return;
        }
        m_findQuery = new TargetQuery();
        var context = m_levelService is LevelService level ? level.world.ApplicationContext : Context.GetApplicationContext();
        m_gameDataService = context.GetService<IGameDataService>();
    }

    public TargetQuery GetFindQuery() =>
        m_findQuery ?? throw new InvalidOperationException("SoldierAIManager has no crowd simulator, so no target query");

    /// <summary>
    /// Applies the battle modifiers to every unit, registers the agents and builds the target
    /// tree. False when there is no crowd simulator to fight in.
    /// </summary>
    public bool StartBattle(float myHPAdd, float myAttackAdd, float enemyHPReduce, float levelHpAdd, float levelAttackAdd,
        float yiDongJiaSuAdd, float gongJiJiaSuAdd, float qiBingHuJiaAdd, float jiNengTiSuAdd, float failHelp)
    {
        if (m_sim == null || m_findQuery == null)
        {
            Log.Error("SoldierAIManager: no crowd simulator, the battle cannot start");
            return false;
        }
        List<SoldierUnit> units = m_levelService.GetSoldierUnits();
        int count = units.Count;
        m_agents = new List<int>(count);
        m_sim.Clear();
        if (m_soldierPos.Length != count)
            m_soldierPos = new Vector3[count];

        int myCount = 0, enemyCount = 0;
        for (int i = 0; i < count; i++)
        {
            SoldierUnit unit = units[i];
            unit.ApplySpinBuff(myHPAdd, myAttackAdd, enemyHPReduce, yiDongJiaSuAdd, gongJiJiaSuAdd, qiBingHuJiaAdd, jiNengTiSuAdd);
            unit.AddLevelStrength(levelHpAdd, levelAttackAdd);
            unit.ApplyFailHelp(failHelp);

            AgentSettings settings = AgentSettings.Default;
            settings.Layer = unit.layer;
            settings.CollidesWith = unit.collidesWith;
            settings.Radius = unit.radius;
            settings.TimeHorizon = agentTimeHorizon;
            settings.TimeHorizonObst = obstacleTimeHorizon;
            settings.MaxNeighbours = maxNeighbours;
            settings.MaxSpeed = unit.runSpeed;
            int agent = m_sim.AddAgent(unit.soldierPos, settings);
            m_agents.Add(agent);

            unit.index = i;
            unit.battle = true;
            unit.agent = agent;
            m_soldierPos[i] = unit.soldierPos;
            if (unit.local)
                myCount++;
            else
                enemyCount++;
        }
        LevelData levelData = m_levelService.GetLevelData();
        levelData.myUnitMaxNum = myCount;
        levelData.enemyUnitMaxNum = enemyCount;

        // Our simulator always computes a step from the previous step's snapshot, which is the
        // mode the units rely on when they read its per-agent results.
        m_findTree.Build(m_soldierPos, m_soldierPos.Length);
        m_findQuery.Set(m_findTree, units);
        return true;
    }

    /// <summary>One simulation step.</summary>
    public void Update(float deltaTime)
    {
        if (m_sim == null || m_findQuery == null)
            return;
        List<SoldierUnit> units = m_levelService.GetSoldierUnits();
        LevelData levelData = m_levelService.GetLevelData();
        int myLiving = 0, enemyLiving = 0;

        // Advance the crowd from the targets and positions the units left last step; the units
        // below read its results.
        if (!m_levelService.IsBattleOver() && m_sim.Count > 0)
            m_sim.Step(deltaTime);

        for (int k = 0; k < units.Count; k++)
        {
            SoldierUnit unit = units[k];
            unit.SetFindQuery(m_findQuery);
            unit.UpdateAI(deltaTime, m_sim);
            unit.UpdateState(deltaTime);
            if (unit.currState != AIState.Death)
            {
                if (unit.local)
                    myLiving++;
                else
                    enemyLiving++;
            }
            if (!m_levelService.IsBattleOver() && units.Count == m_soldierPos.Length)
                m_soldierPos[k] = unit.soldierPos;
        }

        if (!m_levelService.IsBattleOver())
        {
            if (m_levelService.GetBattleType() != BattleType.Show && (myLiving == 0 || enemyLiving == 0))
                m_levelService.Win(myLiving > 0);
            m_findTree.Build(m_soldierPos, m_soldierPos.Length);
        }
        levelData.myUnitNum = myLiving;
        levelData.enemyUnitNum = enemyLiving;
    }

    /// <summary>FNV-1a 64 over every unit's position bits and hit points, in list order: equal battles hash equal.</summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        List<SoldierUnit> units = m_levelService.GetSoldierUnits();
        for (int i = 0; i < units.Count; i++)
        {
            Vector3 p = units[i].soldierPos;
            h = HashWord(h, (uint)BitConverter.SingleToInt32Bits(p.X));
            h = HashWord(h, (uint)BitConverter.SingleToInt32Bits(p.Y));
            h = HashWord(h, (uint)BitConverter.SingleToInt32Bits(p.Z));
            h = HashWord(h, (uint)units[i].hp);
        }
        return h;
    }

    private static ulong HashWord(ulong h, uint word)
    {
        for (int b = 0; b < 4; b++)
        {
            h ^= (word >> (8 * b)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }
}
