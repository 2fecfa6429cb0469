using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Tests.Battle;

/// <summary>A headless battlefield: a real level service over a real crowd with the scene's effect pool, rows built in code.</summary>
internal sealed class BattleKit : IDisposable
{
    /// <summary>One simulation step of the level service.</summary>
    public const float Step = LevelService.SimulationStep;

    private readonly IDisposable m_subscription;

    public BattleKit(VFXDatabase? effects = null)
    {
        new SceneWorld().MakeCurrent();
        Pool = new VFXObjectPool(effects ?? VFXDatabase.CreateDefault());
        Pool.Start();
        // Units stand exactly where a test puts them.
        Service = new LevelService(new CrowdSimulator()) { startJitter = 0f };
        Service.Init();
        m_subscription = Messenger.Default.Subscribe<GotoGameStateMessage>(Results.Add);
    }

    public LevelService Service { get; }

    /// <summary>The scene's effect pool, which the level service steps with the battle.</summary>
    public VFXObjectPool Pool { get; }

    public List<GotoGameStateMessage> Results { get; } = new();

    /// <summary>Attack clip of 20 frames at 20 fps: one second unless the attack interval asks for faster.</summary>
    public static GPUAnimationAsset Asset() => new()
    {
        animFrameSum = 100,
        idleFrameStart = 0, idleFrame = 20, idleSpeed = 20f,
        runFrameStart = 20, runFrame = 20, runSpeed = 20f,
        attackFrameStart = 40, attackFrame = 20, attackSpeed = 20f,
        winFrameStart = 60, winFrame = 40, winSpeed = 20f,
    };

    public static SoldierProp Melee(int hp = 100, int attack = 10, int range = 2, float interval = 2f, float trigger = 0.5f,
        SoldierType type = SoldierType.JianShi) => new()
    {
        type = type,
        level = 1,
        hp = hp,
        attack = attack,
        attackRange = range,
        attackSpeed = interval,
        runSpeed = 3f,
        radius = 0.3f,
        num = 1,
        attackTriggerPercent = trigger,
    };

    public SoldierUnit Add(SoldierProp prop, bool local, float x, float z = 0f)
    {
        // Built here rather than by AddSoliderUnit so the clip timings are the known ones above.
        var unit = new SoldierUnit(false, Vector3.One, prop, Asset(), local, 5, Service);
        unit.soldierPos = new Vector3(x, 0f, z);
        unit.oriSoliderPos = unit.soldierPos;
        Service.GetSoldierUnits().Add(unit);
        return unit;
    }

    public static SoldierUnit Loose(SoldierProp prop, bool local, GPUAnimationAsset? asset = null) =>
        new(false, Vector3.One, prop, asset ?? Asset(), local, 0, null);

    public void Run(float seconds, Action? eachStep = null)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            Service.Update(Step);
            eachStep?.Invoke();
        }
    }

    public void Dispose()
    {
        m_subscription.Dispose();
        Service.aiManager.simulator?.Dispose();
        new SceneWorld().MakeCurrent();
    }
}
