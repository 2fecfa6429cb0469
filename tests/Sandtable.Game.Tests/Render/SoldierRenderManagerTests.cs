/*
 * Checks how SoldierRenderManager gathers the battle service's units into batches by type, skin,
 * side and ghost, and what it hands to the instanced renderer. A test adds units to the service,
 * calls Render and reads the recorded calls and the manager's counters. Soldier batches are drawn
 * before the shadows, so Calls[0] is a soldier call. Recorded calls pile up over frames, so a test
 * that looks at a later frame clears the list first. The pop tests also step the shared
 * TweenManager.Default by hand.
 */
using System.Numerics;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Tests.Battle;

namespace Sandtable.Game.Tests.Render;

public sealed class SoldierRenderManagerTests : IDisposable
{
    private readonly BattleKit m_kit = new();
    private readonly RecordingRenderer m_renderer = new();
    private readonly NumberedLooks m_looks = new();
    private readonly SoldierRenderManager m_manager;

    public SoldierRenderManagerTests()
    {
        // The default tween manager is static, so it is reset before each test to keep tweens left
        // by another test from running here.
        TweenManager.ResetDefault();
        m_manager = new SoldierRenderManager(m_renderer, m_looks);
        m_manager.Init(m_kit.Service);
    }

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Puts the unit straight into the service's list, where the next Render finds it. Units are
    /// drawn in the order they were added, and the splitting test counts on that.
    /// </summary>
    private SoldierUnit Add(SoldierType type, bool local, float x, int skin = 0, bool ghost = false, Vector3? size = null)
    {
        SoldierProp prop = BattleKit.Melee(type: type);
        prop.skin = skin;
        var unit = new SoldierUnit(ghost, size ?? Vector3.One, prop, BattleKit.Asset(), local, 0, m_kit.Service);
        unit.soldierPos = new Vector3(x, 0f, local ? -3f : 3f);
        m_kit.Service.GetSoldierUnits().Add(unit);
        return unit;
    }

    /// <summary>
    /// Demands exactly one shadow call, so it suits only a single recorded frame whose shadows fit
    /// in one call.
    /// </summary>
    private RecordingRenderer.Call ShadowCall() => Assert.Single(m_renderer.Calls, c => c.mesh == NumberedLooks.ShadowMesh);

    /// <summary>
    /// The key holds type, skin, local side and ghost in that order, with the flags as 1 or 0. The
    /// skin is written as passed, so 12 stays 12 here.
    /// </summary>
    [Theory]
    [InlineData(SoldierType.JianShi, 0, true, false, "JianShi/0/1/0")]
    [InlineData(SoldierType.JianShi, 0, false, false, "JianShi/0/0/0")]
    [InlineData(SoldierType.NuChe, 3, false, true, "NuChe/3/0/1")]
    [InlineData(SoldierType.JingYingQiBing, 12, true, true, "JingYingQiBing/12/1/1")]
    public void Keys_name_type_skin_side_and_ghost(SoldierType type, int skin, bool local, bool ghost, string key)
    {
        Assert.Equal(key, SoldierRenderManager.GetDrawUnitKey(type, skin, local, ghost));
    }

    [Fact]
    public void Same_type_and_skin_on_two_sides_make_two_batches_with_their_own_materials()
    {
        Add(SoldierType.GongBing, local: true, 0f);
        Add(SoldierType.GongBing, local: false, 1f);
        Add(SoldierType.GongBing, local: true, 2f);

        m_manager.Render();

        // Batches are listed in the order their first unit was met: the local side comes first,
        // and the third unit joins it.
        Assert.Equal(new[] { "GongBing/0/1/0", "GongBing/0/0/0" }, m_manager.drawUnits.Keys);
        Assert.Equal(2, m_manager.lastBatchCount);
        // Two soldier batches and one shadow call. The shadows of both sides share that call,
        // while lastBatchCount above leaves it out.
        Assert.Equal(3, m_manager.lastDrawCalls);
        var mine = Assert.Single(m_renderer.Calls, c => c.material == 1200);
        var theirs = Assert.Single(m_renderer.Calls, c => c.material == 2200);
        Assert.Equal(2, mine.trans.Length);
        Assert.Single(theirs.trans);
        Assert.Equal(3, ShadowCall().trans.Length);
    }

    /// <summary>
    /// JianShi has meshes 100 and 101, so skins 2 and 40 both fall back to index 1. The batch's own
    /// skin is the clamped one.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 101)]
    [InlineData(2, 101)]
    [InlineData(40, 101)]
    public void A_skin_beyond_the_meshes_uses_the_last_mesh(int skin, int mesh)
    {
        Add(SoldierType.JianShi, local: true, 0f, skin);

        m_manager.Render();

        var batch = Assert.Single(m_manager.drawUnits.Values);
        Assert.Equal(mesh - 100, batch.skin);
        Assert.Equal(mesh, m_renderer.Calls[0].mesh);
        Assert.Equal(1000 + mesh, m_renderer.Calls[0].material);
    }

    /// <summary>
    /// JianShi's only ghost material is 3100, at index 0. Skin 1 finds none there and falls back to
    /// 1101 or 2101 by side.
    /// </summary>
    [Theory]
    [InlineData(SoldierType.JianShi, 0, true, 3100)] // the type has a ghost material for skin 0
    [InlineData(SoldierType.JianShi, 1, true, 1101)] // but not for skin 1: the side's own
    [InlineData(SoldierType.JianShi, 1, false, 2101)]
    [InlineData(SoldierType.GongBing, 0, false, 2200)] // no ghost materials at all
    public void Ghosts_use_the_ghost_material_only_where_the_type_has_one(SoldierType type, int skin, bool local, int material)
    {
        Add(type, local, 0f, skin, ghost: true);

        m_manager.Render();

        Assert.Equal(material, m_renderer.Calls[0].material);
        // The key still marks the batch as a ghost even where it is drawn with the ordinary
        // material.
        Assert.EndsWith("/1", Assert.Single(m_manager.drawUnits.Keys));
    }

    [Fact]
    public void A_batch_whose_units_are_gone_is_kept_and_not_drawn()
    {
        SoldierUnit archer = Add(SoldierType.GongBing, local: true, 0f);
        Add(SoldierType.JianShi, local: false, 1f);
        m_manager.Render();
        // One call for each of the two soldier batches and one for the shadows.
        Assert.Equal(3, m_renderer.Calls.Count);

        m_kit.Service.RemoveSoldierUnit(archer);
        m_renderer.Calls.Clear();
        m_manager.Render();

        // The emptied batch stays in the dictionary with count 0, while lastBatchCount counts only
        // what was drawn.
        Assert.Equal(2, m_manager.drawUnits.Count);
        Assert.Equal(0, m_manager.drawUnits["GongBing/0/1/0"].count);
        Assert.Equal(1, m_manager.lastBatchCount);
        Assert.Equal(2, m_manager.lastDrawCalls);
        // Mesh 200 is GongBing's, the type of the removed unit.
        Assert.DoesNotContain(m_renderer.Calls, c => c.mesh == 200);
        Assert.Single(ShadowCall().trans);
    }

    [Fact]
    public void Instances_carry_position_rotation_scale_and_animation_and_shadows_lie_flat_at_full_size()
    {
        var size = new Vector3(2f, 2f, 2f);
        SoldierUnit unit = Add(SoldierType.QiBing, local: false, 4f, size: size);
        Quaternion rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        unit.soldierRot = rot;
        unit.soldierScale = new Vector3(0.5f, 0.5f, 0.5f);
        // 0.4375 is 7/16, which a float holds exactly, so it can be compared without a tolerance.
        unit.animV = 0.4375f;

        m_manager.Render();

        var call = m_renderer.Calls[0];
        Assert.Equal(new[] { 0.4375f }, call.anim);
        Matrix4x4 m = call.trans[0];
        Assert.Equal(new Vector3(4f, 0f, 3f), m.Translation);
        Assert.True(Matrix4x4.Decompose(m, out Vector3 scale, out Quaternion r, out _));
        Assert.Equal(0.5f, scale.X, 4);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(r, rot)) > 0.9999f);

        Matrix4x4 shadow = ShadowCall().trans[0];
        // The shadow keeps the unit's x and z but lies 0.01 above the ground.
        Assert.Equal(new Vector3(4f, 0.01f, 3f), shadow.Translation);
        // Not shrunk with the unit: the asset's (1, 1, 1) times the full size's x.
        Assert.Equal(2f, shadow.M11, 4);
        Assert.Equal(2f, shadow.M33, 4);
        Assert.Empty(ShadowCall().anim);
    }

    /// <summary>
    /// A unit in the Death state is drawn only while its scale is above 0.01; at exactly 0.01 it is
    /// already skipped, together with its shadow.
    /// </summary>
    [Theory]
    [InlineData(0.011f, true)]
    [InlineData(0.01f, false)]
    [InlineData(0f, false)]
    public void A_dying_unit_is_drawn_while_it_shrinks_then_skipped(float scale, bool drawn)
    {
        SoldierUnit dying = Add(SoldierType.FuTouBing, local: true, 0f);
        // This living unit keeps a shadow call in the frame even when the dying one is skipped;
        // without it ShadowCall would fail.
        Add(SoldierType.JianShi, local: true, 1f);
        dying.GotoState(AIState.Death);
        dying.soldierScale = new Vector3(scale, scale, scale);

        m_manager.Render();

        Assert.Equal(drawn ? 2 : 1, m_manager.lastInstanceCount);
        Assert.Equal(drawn ? 2 : 1, ShadowCall().trans.Length);
    }

    [Fact]
    public void A_living_unit_at_zero_scale_is_still_drawn()
    {
        // The scale limit holds for dying units only, so a living one at zero still counts as an
        // instance.
        SoldierUnit unit = Add(SoldierType.FuTouBing, local: true, 0f);
        unit.soldierScale = Vector3.Zero;

        m_manager.Render();

        Assert.Equal(1, m_manager.lastInstanceCount);
    }

    [Fact]
    public void After_a_pop_soldiers_and_shadows_grow_from_zero_overshoot_and_settle()
    {
        Add(SoldierType.JianShi, local: true, 0f);
        m_manager.DoSoldierPop();
        m_manager.Render();
        // The pop sets the scale to 0 at once, before any tween step. M11 is the x scale here, as
        // the unit isn't turned.
        Assert.Equal(0f, m_renderer.Calls[0].trans[0].M11);
        Assert.Equal(0f, ShadowCall().trans[0].M11);

        float peak = 0f;
        float shadowPeak = 0f;
        // 30 frames of 1/60 s make 0.5 s, by which time the pop must have settled at 1. The peaks
        // are gathered on the way to show that it goes beyond 1 first.
        for (int frame = 0; frame < 30; frame++)
        {
            TweenManager.Default.Update(1f / 60f, 1f / 60f);
            m_renderer.Calls.Clear();
            m_manager.Render();
            peak = MathF.Max(peak, m_renderer.Calls[0].trans[0].M11);
            shadowPeak = MathF.Max(shadowPeak, ShadowCall().trans[0].M11);
        }

        Assert.InRange(peak, 1.02f, 1.3f);
        Assert.Equal(peak, shadowPeak, 4);
        Assert.Equal(1f, m_manager.soldierScale, 5);
        Assert.Equal(1f, m_renderer.Calls[0].trans[0].M11, 5);
    }

    [Fact]
    public void A_second_pop_restarts_from_zero()
    {
        Add(SoldierType.JianShi, local: true, 0f);
        m_manager.DoSoldierPop();
        // This leaves the first pop partway, so the zero checked below can only come from the
        // second call.
        TweenManager.Default.Update(0.2f, 0.2f);
        m_manager.DoSoldierPop();

        Assert.Equal(0f, m_manager.soldierScale);
        TweenManager.Default.Update(0.5f, 0.5f);
        Assert.Equal(1f, m_manager.soldierScale, 5);
    }

    [Fact]
    public void Batches_and_shadows_beyond_the_instance_bound_are_split_in_order()
    {
        // Seven units at three per call give 3 + 3 + 1, for soldiers and shadows alike, which
        // makes the six draw calls checked at the end.
        m_renderer.MaxInstancesPerCall = 3;
        for (int i = 0; i < 7; i++)
            Add(SoldierType.JianShi, local: true, i).animV = i / 100f;

        m_manager.Render();

        var soldiers = m_renderer.Calls.Where(c => c.mesh == 100).ToList();
        Assert.Equal(new[] { 3, 3, 1 }, soldiers.Select(c => c.trans.Length));
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i / 100f), soldiers.SelectMany(c => c.anim));
        // M41 is the x position and unit i stands at x = i, so this shows that no unit is lost,
        // doubled or moved across the split.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => (float)i), soldiers.SelectMany(c => c.trans).Select(m => m.M41));
        var shadows = m_renderer.Calls.Where(c => c.mesh == NumberedLooks.ShadowMesh).Select(c => c.trans.Length);
        Assert.Equal(new[] { 3, 3, 1 }, shadows);
        Assert.Equal(6, m_manager.lastDrawCalls);
    }

    /// <summary>
    /// An id of -1 means there is none. With either one missing, only the soldier call remains.
    /// </summary>
    [Theory]
    [InlineData(-1, NumberedLooks.ShadowMaterial)]
    [InlineData(NumberedLooks.ShadowMesh, -1)]
    public void Without_both_shadow_mesh_and_material_no_shadows_are_drawn(int mesh, int material)
    {
        m_looks.blobShadowMesh = mesh;
        m_looks.blobShadowMaterial = material;
        Add(SoldierType.JianShi, local: true, 0f);

        m_manager.Render();

        Assert.Single(m_renderer.Calls);
        Assert.Equal(1, m_manager.lastDrawCalls);
    }

    [Fact]
    public void The_animation_block_follows_the_instance_count()
    {
        SoldierUnit a = Add(SoldierType.JianShi, local: true, 0f);
        SoldierUnit b = Add(SoldierType.JianShi, local: true, 1f);
        a.animV = 0.25f;
        b.animV = 0.5f;
        m_manager.Render();
        DrawUnit batch = m_manager.drawUnits["JianShi/0/1/0"];
        Assert.Equal(new[] { 0.25f, 0.5f }, batch.materialBlock.ToArray());

        m_kit.Service.RemoveSoldierUnit(a);
        b.animV = 0.75f;
        m_manager.Render();

        // The block must shrink with the batch. Unit b moves to slot 0 with its new value, and
        // nothing of the old second slot may show.
        Assert.Equal(1, batch.lastLength);
        Assert.Equal(new[] { 0.75f }, batch.materialBlock.ToArray());
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        // RecordingRenderer copies arrays on every call, which would count as allocation, so a
        // counting one is used with a manager of its own on the same service.
        var renderer = new CountingRenderer();
        var manager = new SoldierRenderManager(renderer, m_looks);
        manager.Init(m_kit.Service);
        // Types repeat every 15 units and sides every 2, so 40 units fill 30 different batches.
        for (int i = 0; i < 40; i++)
            Add((SoldierType)(1 + i % 15), local: i % 2 == 0, i).animV = i / 40f;
        // The first frames create the batches and their buffers, so they are rendered before
        // measuring starts.
        manager.Render();
        manager.Render();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 20; frame++)
            manager.Render();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 22 frames are the 2 before measuring and the 20 measured. Each makes 31 calls: 30
        // batches and one for shadows.
        Assert.Equal(22 * 31, renderer.Calls);
        Assert.Equal(22 * 80, renderer.Instances); // every soldier and its shadow, every frame
    }
}
