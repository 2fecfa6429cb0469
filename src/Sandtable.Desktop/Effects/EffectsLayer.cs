using Raylib_cs;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Effects;

/// <summary>
/// The host's effects: the renderer of the scene's effect pool (which the game steps inside its
/// battle tick) and, when asked for, the show reel.
/// </summary>
internal sealed class EffectsLayer : IDisposable
{
    private readonly VFXObjectPool m_pool;
    private readonly EffectRenderer m_renderer = new();
    private readonly FxDemo? m_demo;

    public EffectsLayer(VFXObjectPool pool, BattleZoneProp zone, string? demoAct)
    {
        m_pool = pool;
        if (demoAct != null)
            m_demo = new FxDemo(m_pool, zone, demoAct);
    }

    public EffectRenderer Renderer => m_renderer;

    /// <summary>After the game's frame: the reel, then the particles of what the pool holds.</summary>
    public void Update(float deltaTime)
    {
        m_demo?.Update(deltaTime);
        m_renderer.Update(m_pool, deltaTime);
    }

    public void Draw(Camera3D camera) => m_renderer.Draw(camera);

    public void Dispose() => m_renderer.Dispose();
}
