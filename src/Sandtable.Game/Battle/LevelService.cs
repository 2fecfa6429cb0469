using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Battle;

/// <summary>
/// Owns the battlefield: the live units of both sides in one list (a unit's index is its id),
/// the per-battle counters and the combat simulation, which it steps every frame. It routes
/// damage by id, counts kill coins and turns the end of a battle into a result.
/// </summary>
public sealed partial class LevelService : ILevelService
{
    /// <summary>The context the player's services live in.</summary>
    public const string PlayerContextName = "PlayerContext";

    public int killCoin { get; set; }
    public float bossHpPercent { get; private set; }
    public int bossHp { get; private set; } = 1;

    private readonly SceneWorld m_world;
    private readonly SceneComponents m_components;
    private readonly List<SoldierUnit> m_soldierUnits = new();
    private IGameDataService? m_gameDataService;
    private IUserDataService? m_userDataService;
    private Platform.IThirdPartSDKService? m_thirdPartSDKService;
    private readonly SoldierAIManager m_soldierAIManager;
    private bool m_isBattleOver = true;
    private BattleType m_battleType = BattleType.PVE;
    private readonly LevelData m_levelData = new();
    private int m_getCoin;
    private float m_failHelp = 1f;
    private int m_pveLoseCount;
    private int m_bossWinHeroLevel = 1;
    private double m_pendingTime;
    private readonly StepBlend m_stepBlend = new();
    private int m_battleSteps;
    private BattleResult? m_lastResult;
    private BattleReplay? m_currentReplay;
    private readonly Rng m_battleRng = new(0);
    private int m_battleSeed;
    private int? m_nextBattleSeed;
    private int m_battlesStarted;
    private bool m_offTheRecord;
    private bool m_nextOffTheRecord;

    /// <summary>Seconds of battle one simulation step covers.</summary>
    public const float SimulationStep = 1f / 60f;

    // Time is gathered against the exact sixtieth, so frames of 1/20 s give three steps each, not two now and then.
    private const double StepSeconds = 1.0 / 60.0;

    /// <summary>Most simulation steps one frame may take; beyond that a slow frame slows the battle down.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>How far (world units, each way) a soldier may start off its formation point in a battle.</summary>
    public const float StartJitter = 0.3f;

    /// <summary>
    /// Simulated seconds after which a battle still undecided ends as a loss for the player, so a
    /// stalemate (units that cannot reach or hurt each other) never holds the game forever.
    /// </summary>
    public const float MaxBattleSeconds = 300f;

    public static readonly int MaxBattleSteps = (int)MathF.Round(MaxBattleSeconds / SimulationStep);

    /// <summary>A level service over a new crowd simulator.</summary>
    public LevelService() : this(new CrowdSimulator())
    {
    }

    /// <summary>A level service over the given crowd simulator (none leaves it unable to fight).</summary>
    /// <param name="world">The scene it serves; the current one when null. Its effect pool, zone and bus are this service's.</param>
    public LevelService(CrowdSimulator? simulator, SceneWorld? world = null)
    {
        m_world = world ?? SceneWorld.Current;
        m_components = SceneComponents.Of(m_world);
        m_soldierAIManager = new SoldierAIManager(this, simulator);
    }

    /// <summary>The scene this service fights in.</summary>
    public SceneWorld world => m_world;

    /// <summary>The scene's effect pool, which steps with the battle; null until the scene has one.</summary>
    public VFXObjectPool? effects => m_components.effects;

    public bool isBattleOver => m_isBattleOver;

    public StepBlend stepBlend => m_stepBlend;

    /// <summary>Simulation steps the running (or last) battle has taken.</summary>
    public int battleSteps => m_battleSteps;

    /// <summary>How the last finished battle ended; null before the first one.</summary>
    public BattleResult? lastResult => m_lastResult;

    /// <summary>The running (or last) battle as a replay; its result is filled in when it ends. None for the show fight.</summary>
    public BattleReplay? currentReplay => m_currentReplay;

    /// <summary>Whether the running (or last) battle is a watched level or a replay, which pays and records nothing.</summary>
    public bool offTheRecord => m_offTheRecord;

    /// <summary>Where battle seeds start: the n-th battle of a run (the show fight not counted) gets this plus n, unless a replay names its own.</summary>
    public int seedBase { get; set; }

    /// <summary>How far a soldier starts off its formation point in a battle; mechanics fixtures that place units on exact points set 0.</summary>
    public float startJitter { get; set; } = StartJitter;

    /// <summary>The running battle's seed.</summary>
    public int battleSeed => m_battleSeed;

    /// <summary>
    /// The battle's own generator, seeded from <see cref="battleSeed"/> at every start, for
    /// whatever in the simulation needs chance; cosmetic effects use their own.
    /// </summary>
    public Rng battleRng => m_battleRng;

    /// <summary>Raised in the step that ends a battle (not the show fight), with its result.</summary>
    public event Action<BattleResult>? battleFinished;

    /// <summary>Kill coins earned so far in the running battle.</summary>
    public int getCoin => m_getCoin;

    public SoldierAIManager aiManager => m_soldierAIManager;

    /// <summary>The factor handed to the simulation at a PVE start; back to 1 after a PVE win.</summary>
    public float failHelp => m_failHelp;

    public void Init()
    {
        m_gameDataService = m_world.ApplicationContext.GetService<IGameDataService>();
        m_soldierAIManager.Init();
        m_isBattleOver = true;
        m_battleType = BattleType.PVE;
        m_failHelp = 1f;
        m_pveLoseCount = 0;
        bossHpPercent = 0f;
        bossHp = 1;
    }

    /// <summary>
    /// One frame. The battle advances in fixed steps of <see cref="SimulationStep"/> taken from the
    /// frame time gathered so far, so a battle ends the same way at any frame rate; drawing then
    /// uses the latest state, or with <see cref="stepBlend"/> on, a blend of the last two steps by the
    /// time left over.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (deltaTime > 0f && float.IsFinite(deltaTime))
            m_pendingTime += deltaTime;
        // Only the frame's last step is drawn from, so only it is recorded.
        int record = m_stepBlend.enabled ? PlannedSteps() - 1 : -1;
        int steps = 0;
        while (m_pendingTime >= StepSeconds && steps < MaxStepsPerFrame)
        {
            if (steps == record)
                m_stepBlend.BeforeStep(m_soldierUnits, m_components.effects);
            StepSimulation();
            if (steps == record)
                m_stepBlend.AfterStep(m_soldierUnits, m_components.effects);
            m_pendingTime -= StepSeconds;
            steps++;
        }
        // A frame too slow to catch up drops the rest: the battle slows down instead of spiralling.
        if (m_pendingTime >= StepSeconds)
            m_pendingTime = 0d;
        m_stepBlend.Leftover(m_pendingTime / StepSeconds);
        UpdateDragGroups();
        soldierRenderManager?.Render();
        if (m_battleType == BattleType.Boss)
            RefreshBossHp();
    }

    /// <summary>The steps this frame's gathered time gives, counted as <see cref="Update"/> takes them.</summary>
    private int PlannedSteps()
    {
        double pending = m_pendingTime;
        int steps = 0;
        while (pending >= StepSeconds && steps < MaxStepsPerFrame)
        {
            pending -= StepSeconds;
            steps++;
        }
        return steps;
    }

    /// <summary>
    /// One fixed step of the battle: every unit, then the missiles and effects in flight, so a
    /// battle without a window follows the same rules as one on screen.
    /// </summary>
    private void StepSimulation()
    {
        bool running = !m_isBattleOver;
        VFXObjectPool? effects = m_components.effects;
        if (running && effects == null)
            throw new InvalidOperationException("LevelService: a battle is running but the scene has no effect pool, so missiles would never land");
        if (running)
            m_battleSteps++;
        m_soldierAIManager.Update(SimulationStep);
        effects?.Update(SimulationStep);
        if (running && !m_isBattleOver && m_battleType != BattleType.Show && m_battleSteps >= MaxBattleSteps)
        {
            Log.Warning($"The battle reached its time limit of {MaxBattleSeconds:0} s undecided; it counts as lost");
            Win(false);
        }
        if (running && m_isBattleOver && m_battleType != BattleType.Show)
        {
            BattleResult result = BattleResult.Of(this, m_battleSteps);
            m_lastResult = result;
            if (m_currentReplay != null)
                m_currentReplay.result = result.ToLine();
            battleFinished?.Invoke(result);
        }
    }

    // ---- battle setups and starts ---------------------------------------------------------

    /// <summary>
    /// Hands the current unit list to the simulation with the given modifiers and lets it fight.
    /// The battle starts of every battle kind end here.
    /// </summary>
    internal void BeginBattle(BattleType battleType, float myHPAdd, float myAttackAdd, float enemyHPReduce, float levelHpAdd, float levelAttackAdd,
        float yiDongJiaSuAdd, float gongJiJiaSuAdd, float qiBingHuJiaAdd, float jiNengTiSuAdd, float failHelp)
    {
        int seed = m_nextBattleSeed ?? unchecked(seedBase + m_battlesStarted);
        // Taken before the modifiers change the units, so a replay places them again as they stood.
        BattleReplay? replay = battleType == BattleType.Show ? null : BattleReplay.Capture(m_soldierUnits, battleType,
            new BattleModifiers(myHPAdd, myAttackAdd, enemyHPReduce, levelHpAdd, levelAttackAdd,
                yiDongJiaSuAdd, gongJiJiaSuAdd, qiBingHuJiaAdd, jiNengTiSuAdd, failHelp), seed);
        m_battleRng.Seed(seed);
        if (battleType != BattleType.Show && startJitter > 0f)
            JitterStartPositions();
        if (!m_soldierAIManager.StartBattle(myHPAdd, myAttackAdd, enemyHPReduce, levelHpAdd, levelAttackAdd,
                yiDongJiaSuAdd, gongJiJiaSuAdd, qiBingHuJiaAdd, jiNengTiSuAdd, failHelp))
            return;
        m_nextBattleSeed = null;
        m_offTheRecord = m_nextOffTheRecord;
        m_nextOffTheRecord = false;
        if (battleType != BattleType.Show)
            m_battlesStarted++;
        m_battleSeed = seed;
        m_currentReplay = replay;
        m_isBattleOver = false;
        m_battleType = battleType;
        m_battleSteps = 0;
    }

    /// <summary>
    /// Moves every soldier a little off its formation point, by the battle's own generator, so a
    /// retry with the same army is a new fight while a replay (same seed) is the same one.
    /// </summary>
    private void JitterStartPositions()
    {
        for (int i = 0; i < m_soldierUnits.Count; i++)
        {
            SoldierUnit unit = m_soldierUnits[i];
            float dx = m_battleRng.Range(-startJitter, startJitter);
            float dz = m_battleRng.Range(-startJitter, startJitter);
            unit.soldierPos += new Vector3(dx, 0f, dz);
        }
    }

    /// <summary>Starts the current units fighting with neutral modifiers.</summary>
    internal void BeginBattle(BattleType battleType) => BeginBattle(battleType, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 1f);

    /// <summary>Shuts every unit down and empties the list.</summary>
    internal void ClearUnits()
    {
        for (int i = 0; i < m_soldierUnits.Count; i++)
            m_soldierUnits[i].Shutdown();
        m_soldierUnits.Clear();
    }

    // ---- units ----------------------------------------------------------------------------

    public SoldierUnit AddSoliderUnit(bool tmp, Vector3 size, SoldierProp prop, bool local, Vector3 centerPos, Quaternion rot, Vector3 localPos, int killCoin)
    {
        var unit = new SoldierUnit(tmp, size, prop, GPUAnimationAsset.Get(prop.type), local, killCoin, this);
        Vector3 pos = centerPos + localPos;
        unit.soldierPos = pos;
        unit.oriSoliderPos = pos;
        unit.localPos = localPos;
        unit.soldierRot = rot;
        m_soldierUnits.Add(unit);
        return unit;
    }

    public void RemoveSoldierUnit(SoldierUnit unit) => m_soldierUnits.Remove(unit);

    public List<SoldierUnit> GetSoldierUnits() => m_soldierUnits;

    public SoldierUnit? GetSoliderUnit(int id) => id >= 0 && id < m_soldierUnits.Count ? m_soldierUnits[id] : null;

    // ---- damage, win and loss -------------------------------------------------------------

    public void Damage(int index, int damage)
    {
        if (index >= 0 && index < m_soldierUnits.Count)
            m_soldierUnits[index].Damage(damage);
    }

    public void OnDead(SoldierUnit unit, bool local)
    {
        if (!local)
            m_getCoin += killCoin;
        unitKilled?.Invoke(unit, local);
    }

    public bool IsBattleOver() => m_isBattleOver;

    public void Win(bool win)
    {
        for (int i = 0; i < m_soldierUnits.Count; i++)
            m_soldierUnits[i].Shutdown();
        int c = m_getCoin;
        m_isBattleOver = true;
        if (m_offTheRecord)
        {
            // A watched or replayed fight only shows: no result to collect, no progress, no counters.
            m_getCoin = 0;
            return;
        }

        LevelProp levelProp = m_gameDataService?.GetLevelProp() ?? s_defaultLevelProp;
        int winCoin = m_levelData.doubleCoin ? levelProp.winCoin * 2 : levelProp.winCoin;
        int loseCoin = m_levelData.doubleCoin ? levelProp.loseCoin * 2 : levelProp.loseCoin;

        if (win)
        {
            LevelBoxType box = LevelBoxType.None;
            switch (m_battleType)
            {
                case BattleType.Boss:
                    c += winCoin;
                    ReportBoss(static (sdk, boss, level, count) => sdk.FinishBoss(boss, level, count));
                    box = LevelBoxType.HeroBox;
                    break;
                case BattleType.PVP:
                    c += winCoin;
                    levelProp.winRankScore = RankScore(m_levelData.myUnitNum, m_levelData.myUnitMaxNum);
                    break;
                case BattleType.PVE:
                    m_failHelp = 1f;
                    m_pveLoseCount = 0;
                    c += winCoin;
                    UserData()?.SetADSpinCount(2);
                    break;
            }
            int rank = m_battleType == BattleType.PVP ? levelProp.winRankScore : 0;
            m_world.Bus.Publish(new GotoGameStateMessage(GameState.BattleOver, c, levelProp.winGem * m_levelData.zuanShiSpin,
                true, m_battleType, box, m_bossWinHeroLevel, winCoin, rank, this) { doubleCoin = m_levelData.doubleCoin });
        }
        else
        {
            switch (m_battleType)
            {
                case BattleType.Boss:
                    c = Round((1f - bossHpPercent) * killCoin) + loseCoin;
                    ReportBoss(static (sdk, boss, level, count) => sdk.FailBoss(boss, level, count));
                    break;
                case BattleType.PVP:
                    c += loseCoin;
                    levelProp.loseRankScore = -RankScore(m_levelData.enemyUnitNum, m_levelData.enemyUnitMaxNum);
                    break;
                case BattleType.PVE:
                    m_pveLoseCount++;
                    // Every fourth loss in a row grants a free spin and two advertisement spins.
                    if (m_pveLoseCount % 4 == 0 && UserData() is { } user)
                    {
                        user.SetFreeSpinLevel(user.GetLevel() - 1);
                        user.SetADSpinCount(2);
                    }
                    c += loseCoin;
                    break;
            }
            int rank = m_battleType == BattleType.PVP ? levelProp.loseRankScore : 0;
            m_world.Bus.Publish(new GotoGameStateMessage(GameState.BattleOver, c, 0, false, m_battleType, LevelBoxType.None, 1,
                loseCoin, rank, this) { doubleCoin = m_levelData.doubleCoin });
        }
        m_getCoin = 0;
        if (UserData() is { } player && player.GetDoubleCoinRemain() > 0)
            player.SetDoubleCoinRemain(player.GetDoubleCoinRemain() - 1);
    }

    /// <summary>The player data, looked up when first needed; headless battles may run without it.</summary>
    private IUserDataService? UserData() =>
        m_userDataService ??= m_world.GetContext(PlayerContextName)?.GetService<IUserDataService>();

    /// <summary>The SDK service, looked up when first needed (it is created after this service).</summary>
    private Platform.IThirdPartSDKService? Sdk() =>
        m_thirdPartSDKService ??= m_world.GetContext(PlayerContextName)?.GetService<Platform.IThirdPartSDKService>();

    /// <summary>A boss event for analytics with the boss's name, the player's level and army group count.</summary>
    private void ReportBoss(Action<Platform.IThirdPartSDKService, string, int, int> report)
    {
        if (Sdk() is { } sdk && UserData() is { } user)
            report(sdk, m_bossName, user.GetLevel(), user.GetUserData().soldierGroupCount);
    }

    // ---- queries --------------------------------------------------------------------------

    public LevelData GetLevelData() => m_levelData;

    public TargetQuery GetFindQuery() => m_soldierAIManager.GetFindQuery();

    public BattleType GetBattleType() => m_battleType;

    public int GetLoseCount() => m_pveLoseCount;

    private void RefreshBossHp()
    {
        for (int i = 0; i < m_soldierUnits.Count; i++)
        {
            SoldierUnit unit = m_soldierUnits[i];
            if (unit.local)
                continue;
            bossHpPercent = unit.maxHp > 0 ? (float)unit.hp / unit.maxHp : 0f;
            bossHp = unit.maxHp;
            return;
        }
    }

    private static readonly LevelProp s_defaultLevelProp = new();

    /// <summary>10 to 60 points by the surviving share; an empty side counts as none surviving.</summary>
    private static int RankScore(int alive, int atStart)
    {
        float share = atStart > 0 ? Math.Clamp((float)alive / atStart, 0f, 1f) : 0f;
        return Round(share * 50f + 10f);
    }

    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
