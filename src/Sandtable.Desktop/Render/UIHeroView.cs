using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Ui;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Draws the interface hero: the posing model <see cref="ShowUIHero"/> shows, rendered with the
/// soldiers' own meshes and shader into a small picture of the stage's size, then laid over the
/// interface where the stage stands.
/// </summary>
internal sealed class UIHeroView : IDisposable
{
    /// <summary>The model turns a little towards the viewer's left, so its shield arm and weapon both show.</summary>
    private const float Yaw = 0.45f;

    private readonly InstancedSoldierRenderer m_backend;
    private readonly Dictionary<int, BoundingBox> m_bounds = new();
    private RenderTexture2D m_target;
    private bool m_hasTarget;

    public UIHeroView(InstancedSoldierRenderer backend) => m_backend = backend;

    /// <summary>Whether the last frame drew a hero.</summary>
    public bool Drawn { get; private set; }

    /// <summary>Call after the interface is drawn; draws nothing unless a hero is shown on a visible stage.</summary>
    public void Draw(UiCanvas canvas)
    {
        Drawn = false;
        ShowUIHero? show = ShowUIHero.instance;
        UIHeroAnim? hero = show?.current;
        Widget? stage = show?.stage;
        if (hero == null || stage == null || !stage.ActiveInTree || hero.mesh < 0 || hero.mesh >= m_backend.Meshes.Count)
            return;
        UiRect rect = canvas.CanvasToWindow(stage.CanvasRect);
        int width = (int)rect.Width, height = (int)rect.Height;
        if (width < 8 || height < 8)
            return;
        EnsureTarget(width, height);

        BoundingBox box = ModelShot.Bounds(m_bounds, m_backend, hero.mesh);
        var centre = (box.Min + box.Max) * 0.5f;
        var camera = ModelShot.Frame(box, rise: 0.3f, back: 2.6f, fov: 30f, lengthShare: 0.8f);

        Span<Matrix4x4> transform = stackalloc Matrix4x4[1];
        Span<float> frame = stackalloc float[1];
        transform[0] = Matrix4x4.CreateScale(hero.node.Scale) * Matrix4x4.CreateRotationY(Yaw, centre with { Y = box.Min.Y });
        frame[0] = hero.animFrame;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(m_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode3D(camera);
        bool low = m_backend.LowDetail;
        m_backend.LowDetail = false;
        m_backend.DrawInstanced(hero.mesh, hero.material, transform, frame);
        m_backend.Flush(camera, m_target.Texture.Height);
        m_backend.LowDetail = low;
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // Render textures are stored upside down.
        var source = new Rectangle(0f, 0f, width, -height);
        var dest = new Rectangle(rect.X, rect.Y, width, height);
        byte alpha = (byte)Math.Clamp(stage.Alpha * 255f, 0f, 255f);
        Raylib.DrawTexturePro(m_target.Texture, source, dest, Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, alpha));
        Drawn = true;
    }

    private void EnsureTarget(int width, int height)
    {
        if (m_hasTarget && m_target.Texture.Width == width && m_target.Texture.Height == height)
            return;
        if (m_hasTarget)
            Raylib.UnloadRenderTexture(m_target);
        m_target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Bilinear);
        m_hasTarget = true;
    }

    public void Dispose()
    {
        if (m_hasTarget)
            Raylib.UnloadRenderTexture(m_target);
        m_hasTarget = false;
    }
}
