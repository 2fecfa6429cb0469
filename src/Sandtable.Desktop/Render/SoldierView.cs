using Raylib_cs;
namespace Sandtable.Desktop.Render;

/// <summary>
/// The soldiers in the 3D pass: the game's render manager builds the batches during its frame,
/// the instanced backend draws them. Crowded fields switch to the cheap models.
/// </summary>
internal sealed class SoldierView : IDisposable
{
    /// <summary>Above this many soldiers on the field every type uses its cheap model.</summary>
    public const int LowDetailAbove = 900;

    private readonly InstancedSoldierRenderer m_backend;

    /// <param name="models">The soldiers' models built ahead on other threads; built here when null.</param>
    public SoldierView(SoldierModelSet? models = null) => m_backend = new InstancedSoldierRenderer(models);

    /// <summary>The instanced renderer, which also holds the soldiers' looks.</summary>
    public InstancedSoldierRenderer Backend => m_backend;

    /// <summary>Forgets what the game queued for a frame that is not drawn.</summary>
    public void Discard() => m_backend.Discard();

    /// <summary>Bakes a little more of the far soldiers' pictures; call once a frame before drawing starts.</summary>
    public void Prepare() => m_backend.Prepare();

    /// <summary>Draws every soldier and shadow the game's render manager queued this frame with <paramref name="camera"/> into a picture <paramref name="screenHeight"/> pixels tall.</summary>
    public void Draw(Camera3D camera, int unitCount, int screenHeight)
    {
        // Whatever the field queued must reach the screen first, or the shadows would sink under it.
        Rlgl.DrawRenderBatchActive();
        m_backend.LowDetail = unitCount > LowDetailAbove;
        Raylib.BeginMode3D(camera);
        m_backend.Flush(camera, screenHeight);
        Raylib.EndMode3D();
    }

    public void Dispose() => m_backend.Dispose();
}
