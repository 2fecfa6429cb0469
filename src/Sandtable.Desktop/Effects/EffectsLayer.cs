using Raylib_cs;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Effects;

/// <summary>
/// The host's effects: the scene's effect pool (made here unless the game already made one),
/// its per-frame step, the renderer and, when asked for, the show reel.
/// </summary>
internal sealed class EffectsLayer : IDisposable
{
    private readonly VFXObjectPool m_pool;
    private readonly bool m_ownsPool;
    private readonly EffectRenderer m_renderer = new();
    private readonly FxDemo? m_demo;

    public EffectsLayer(BattleZoneProp zone, string? demoAct)
    {
        if (VFXObjectPool.instance == null)
        {
            m_pool = new VFXObjectPool(VFXDatabase.CreateDefault());
            m_pool.Start();
            m_ownsPool = true;
        }
        else
        {
            m_pool = VFXObjectPool.instance;
        }
        if (demoAct != null)
            m_demo = new FxDemo(m_pool, zone, demoAct);
    }

    public EffectRenderer Renderer => m_renderer;

    /// <summary>After the game's own step: the reel, the pool's timers and flights, then the particles.</summary>
    public void Update(float deltaTime)
    {
        m_demo?.Update(deltaTime);
        if (m_ownsPool)
            m_pool.Update(deltaTime);
        m_renderer.Update(VFXObjectPool.instance ?? m_pool, deltaTime);
    }

    public void Draw(Camera3D camera) => m_renderer.Draw(camera);

    public void Dispose()
    {
        m_renderer.Dispose();
        if (m_ownsPool)
            m_pool.Destroy();
    }
}
