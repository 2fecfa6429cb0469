using System.Numerics;
using System.Runtime.InteropServices;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Render;

/// <summary>
/// Draws every soldier of the level service each frame by instancing: units sharing type, skin,
/// side and ghost flag form one batch drawn with one call, and all blob shadows go in one more.
/// The CPU only works out each instance's matrix and animation position.
/// </summary>
public sealed class SoldierRenderManager : ISoldierRenderManager
{
    public const float PopDuration = 0.3f;
    private const float ShadowHeight = 0.01f;

    private readonly IInstancedRenderer m_renderer;
    private readonly ISoldierLooks m_looks;
    private Dictionary<string, DrawUnit> m_drawUnit = new();
    private DrawBlobShadow m_drawBlobShadow = new();
    private IUserDataService? m_userDataService;
    private IGameDataService? m_gameDataService;
    private ILevelService? m_levelService;
    private float m_soldierScale = 1f;
    private Tween? m_pop;

    public SoldierRenderManager(IInstancedRenderer renderer, ISoldierLooks looks)
    {
        m_renderer = renderer;
        m_looks = looks;
    }

    /// <summary>Global scale of all soldiers and shadows (the army pop-in drives it).</summary>
    public float soldierScale => m_soldierScale;

    /// <summary>Batches with at least one instance in the last frame.</summary>
    public int lastBatchCount { get; private set; }

    /// <summary>Draw calls issued in the last frame, shadows included.</summary>
    public int lastDrawCalls { get; private set; }

    /// <summary>Soldiers drawn in the last frame.</summary>
    public int lastInstanceCount { get; private set; }

    /// <summary>How many frames have been rendered; lets a host see whether this frame was drawn yet.</summary>
    public int renderCount { get; private set; }

    public IReadOnlyDictionary<string, DrawUnit> drawUnits => m_drawUnit;

    public DrawBlobShadow blobShadow => m_drawBlobShadow;

    /// <summary>Starts empty and finds the services in their contexts.</summary>
    public void Init()
    {
        Context? player = Context.GetContext(Launcher.PlayerContextName);
        Init(player?.GetService<ILevelService>(), player?.GetService<IUserDataService>(),
            Context.GetApplicationContext().GetService<IGameDataService>());
    }

    /// <summary>Starts empty over the given services.</summary>
    public void Init(ILevelService? levelService, IUserDataService? userDataService = null, IGameDataService? gameDataService = null)
    {
        m_drawUnit = new Dictionary<string, DrawUnit>();
        m_drawBlobShadow = new DrawBlobShadow();
        m_levelService = levelService;
        m_userDataService = userDataService;
        m_gameDataService = gameDataService;
        m_soldierScale = 1f;
    }

    public static string GetDrawUnitKey(SoldierType type, int skin, bool local, bool ghost) =>
        string.Format("{0}/{1:D}/{2:D}/{3:D}", type, skin, local ? 1 : 0, ghost ? 1 : 0);

    /// <summary>Pops the whole army in: the global scale runs x² with x going 0 → 1 out-back in 0.3 s.</summary>
    public void DoSoldierPop()
    {
        if (m_pop is { IsActive: true })
            m_pop.Kill();
        m_soldierScale = 0f;
        float x = 0f;
        // One closure per pop, not per frame.
        m_pop = Tweens.To(() => x, v => { x = v; m_soldierScale = v * v; }, 1f, PopDuration).SetEase(Ease.OutBack);
    }

    /// <summary>Builds this frame's batches from the unit list and draws them.</summary>
    public void Render()
    {
        renderCount++;
        foreach (var batch in m_drawUnit.Values)
            batch.Clear();
        m_drawBlobShadow.Clear();
        if (m_levelService == null)
        {
            lastBatchCount = lastDrawCalls = lastInstanceCount = 0;
            return;
        }

        List<SoldierUnit> units = m_levelService.GetSoldierUnits();
        StepBlend blend = m_levelService.stepBlend;
        List<Matrix4x4> shadows = m_drawBlobShadow.trans;
        int instances = 0;
        for (int i = 0; i < units.Count; i++)
        {
            SoldierUnit unit = units[i];
            // A dead unit is drawn while it shrinks, then disappears.
            if (unit.currState == AIState.Death && unit.soldierScale.X <= 0.01f)
                continue;
            if (!m_drawUnit.TryGetValue(unit.drawUnitKey, out DrawUnit? batch))
            {
                batch = new DrawUnit(unit.animationAsset, m_looks.GetLook(unit.type), unit.prop.skin, unit.local, unit.ghost);
                m_drawUnit.Add(unit.drawUnitKey, batch);
            }
            // Between the battle's last two steps when the window draws faster than it steps.
            blend.Unit(unit, i, out Vector3 pos, out Quaternion rot, out Vector3 scale, out float animV);
            Matrix4x4 m = Matrix4x4.CreateScale(scale * m_soldierScale)
                * Matrix4x4.CreateFromQuaternion(rot)
                * Matrix4x4.CreateTranslation(pos);
            batch.trans.Add(m);
            batch.animV.Add(animV);
            instances++;

            // The shadow keeps the full size while its unit shrinks away.
            Vector3 shadowScale = batch.asset.blobShadowScale * (m_soldierScale * unit.maxSize.X);
            shadows.Add(Matrix4x4.CreateScale(shadowScale) * Matrix4x4.CreateTranslation(pos.X, ShadowHeight, pos.Z));
        }

        int batches = 0;
        int calls = 0;
        foreach (var batch in m_drawUnit.Values)
        {
            if (batch.count == 0)
                continue;
            batch.Flush();
            calls += DrawSplit(batch.mesh, batch.material, CollectionsMarshal.AsSpan(batch.trans), batch.materialBlock);
            batches++;
        }
        if (m_looks.blobShadowMesh >= 0 && m_looks.blobShadowMaterial >= 0 && shadows.Count > 0)
            calls += DrawSplit(m_looks.blobShadowMesh, m_looks.blobShadowMaterial, CollectionsMarshal.AsSpan(shadows), ReadOnlySpan<float>.Empty);
        lastBatchCount = batches;
        lastDrawCalls = calls;
        lastInstanceCount = instances;
    }

    private int DrawSplit(int mesh, int material, ReadOnlySpan<Matrix4x4> trans, ReadOnlySpan<float> anim)
    {
        int bound = Math.Max(1, m_renderer.MaxInstancesPerCall);
        int calls = 0;
        for (int start = 0; start < trans.Length; start += bound)
        {
            int n = Math.Min(bound, trans.Length - start);
            m_renderer.DrawInstanced(mesh, material, trans.Slice(start, n), anim.IsEmpty ? anim : anim.Slice(start, n));
            calls++;
        }
        return calls;
    }
}
