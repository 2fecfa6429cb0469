using System.Numerics;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Battle;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Render;

/// <summary>Drawing between the battle's fixed steps: a blend of the last two, never a change to the battle.</summary>
public sealed class StepBlendTests : IDisposable
{
    private const float Step = LevelService.SimulationStep;

    private readonly BattleKit m_kit = new();
    private readonly RecordingRenderer m_renderer = new();
    private readonly SoldierRenderManager m_manager;
    private readonly SoldierUnit m_runner;

    public StepBlendTests()
    {
        TweenManager.ResetDefault();
        m_manager = new SoldierRenderManager(m_renderer, new NumberedLooks());
        m_manager.Init(m_kit.Service);
        // Two far apart, so both run at each other for the whole test.
        m_runner = m_kit.Add(BattleKit.Melee(hp: 1_000_000), true, 0f);
        m_kit.Add(BattleKit.Melee(hp: 1_000_000), false, 0f, 40f);
        m_kit.Service.BeginBattle(BattleType.PVE);
        for (int i = 0; i < 30; i++)
            m_kit.Service.Update(Step);
    }

    public void Dispose() => m_kit.Dispose();

    /// <summary>Where the renderer was last asked to draw the runner (the first soldier of the local batch).</summary>
    private Vector3 Drawn()
    {
        m_renderer.Calls.Clear();
        m_manager.Render();
        return m_renderer.Calls.First(c => c.material >= 1000 && c.material < 2000).trans[0].Translation;
    }

    /// <summary>One step from where the runner stands; returns where it stood before and after.</summary>
    private (Vector3 From, Vector3 To) OneStep()
    {
        Vector3 from = m_runner.soldierPos;
        m_kit.Service.Update(Step);
        Assert.Equal(31, m_kit.Service.battleSteps);
        return (from, m_runner.soldierPos);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void A_frame_between_steps_draws_the_unit_between_them_by_the_time_left_over(float leftover)
    {
        m_kit.Service.stepBlend.enabled = true;
        var (from, to) = OneStep();
        Assert.True(Vector3.Distance(from, to) > 0.01f, "the runner should be moving");

        // A frame shorter than a step: no step, only time gathered towards the next.
        m_kit.Service.Update(leftover * Step);

        Assert.Equal(31, m_kit.Service.battleSteps);
        Assert.Equal(leftover, m_kit.Service.stepBlend.fraction, 3);
        Vector3 drawn = Drawn();
        Assert.True(Vector3.Distance(Vector3.Lerp(from, to, leftover), drawn) < 1e-4f, $"drawn at {drawn}, between {from} and {to}");
        // Drawing read the blend; the unit itself stands where the step left it.
        Assert.Equal(to, m_runner.soldierPos);
    }

    [Fact]
    public void Without_blending_the_unit_is_drawn_where_the_latest_step_left_it()
    {
        var (_, to) = OneStep();
        m_kit.Service.Update(0.5f * Step);

        Assert.Equal(1f, m_kit.Service.stepBlend.fraction);
        Assert.Equal(to, Drawn());
    }

    [Fact]
    public void A_unit_moved_outside_a_step_is_drawn_where_it_now_stands()
    {
        m_kit.Service.stepBlend.enabled = true;
        OneStep();
        m_kit.Service.Update(0.5f * Step);
        // As a dragged group's soldiers are moved between steps.
        m_runner.soldierPos = new Vector3(5f, 0f, 5f);

        Assert.Equal(new Vector3(5f, 0f, 5f), Drawn());
    }

    [Fact]
    public void A_missile_is_drawn_between_its_steps_and_one_new_from_the_pool_where_it_stands()
    {
        var blend = new StepBlend { enabled = true };
        var units = new List<SoldierUnit>();
        VFXObject missile = m_kit.Pool.Create(VFXObjectPool.MergeTips)!;
        missile.Position = new Vector3(0f, 1f, 0f);
        blend.BeforeStep(units, m_kit.Pool);
        missile.Position = new Vector3(2f, 1f, 0f);
        blend.AfterStep(units, m_kit.Pool);
        blend.Leftover(0.25);

        Assert.Equal(new Vector3(0.5f, 1f, 0f), blend.Position(missile));

        // Released and handed out again before the next step: it comes from nowhere it was before.
        m_kit.Pool.Release(missile);
        VFXObject again = m_kit.Pool.Create(VFXObjectPool.MergeTips)!;
        Assert.Same(missile, again);
        again.Position = new Vector3(2f, 1f, 0f);
        Assert.Equal(new Vector3(2f, 1f, 0f), blend.Position(again));
    }

    [Fact]
    public void Blended_frames_allocate_nothing()
    {
        m_kit.Service.stepBlend.enabled = true;
        var renderer = new CountingRenderer();
        var manager = new SoldierRenderManager(renderer, new NumberedLooks());
        manager.Init(m_kit.Service);
        for (int frame = 0; frame < 10; frame++)
        {
            m_kit.Service.Update(Step * 0.4f);
            manager.Render();
        }

        int stepsBefore = m_kit.Service.battleSteps;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 50; frame++)
        {
            // Steps now and then, recorded around each, and a blended picture every frame.
            m_kit.Service.Update(Step * 0.4f);
            manager.Render();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(m_kit.Service.battleSteps - stepsBefore, 19, 21);
    }

    /// <summary>The whole game at 144 frames a second, drawn between steps, fights the pinned battle step for step.</summary>
    [Fact]
    public void Blending_changes_nothing_in_the_battle()
    {
        using var game = new GameHarness(seed: 1, step: 1f / 144f, watchLevel: 3);
        game.Level.stepBlend.enabled = true;

        Assert.True(game.RunUntil(() => game.Level.lastResult != null, 60f), "the watched battle never ended");

        Assert.Equal(GoldenBattleTests.WindowLevel3, game.Level.lastResult!.Value.ToLine());
    }
}
