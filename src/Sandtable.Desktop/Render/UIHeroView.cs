using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Ui;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Draws the interface's posing models: each of the scene's <see cref="ShowUIHero.views"/> (the
/// spin's hero, a box's won soldier) rendered with the soldiers' own meshes and shader into a
/// picture of its stage's size, then laid over the interface where the stage stands.
/// </summary>
internal sealed class UIHeroView : IDisposable
{
    /// <summary>The model turns a little towards the viewer's left, so its shield arm and weapon both show.</summary>
    private const float Yaw = 0.45f;

    private readonly InstancedSoldierRenderer m_backend;
    private readonly Dictionary<int, BoundingBox> m_bounds = new();
    private readonly Dictionary<ShowUIHero, RenderTexture2D> m_targets = new();
    private readonly List<ShowUIHero> m_gone = new();

    public UIHeroView(InstancedSoldierRenderer backend) => m_backend = backend;

    /// <summary>How many models the last frame drew.</summary>
    public int Drawn { get; private set; }

    /// <summary>Call after the interface is drawn; draws the models shown on visible stages.</summary>
    public void Draw(UiCanvas canvas)
    {
        Drawn = 0;
        IReadOnlyList<ShowUIHero> views = ShowUIHero.views;
        for (int i = 0; i < views.Count; i++)
        {
            if (Draw(canvas, views[i]))
                Drawn++;
        }
        // A stage that went takes its picture with it.
        foreach (ShowUIHero kept in m_targets.Keys)
        {
            bool live = false;
            for (int i = 0; i < views.Count && !live; i++)
                live = views[i] == kept;
            if (!live)
                m_gone.Add(kept);
        }
        foreach (ShowUIHero gone in m_gone)
        {
            Raylib.UnloadRenderTexture(m_targets[gone]);
            m_targets.Remove(gone);
        }
        m_gone.Clear();
    }

    private bool Draw(UiCanvas canvas, ShowUIHero show)
    {
        UIHeroAnim? hero = show.current;
        Widget? stage = show.stage;
        if (hero == null || stage == null || !stage.ActiveInTree || hero.mesh < 0 || hero.mesh >= m_backend.Meshes.Count)
            return false;
        UiRect rect = canvas.CanvasToWindow(stage.CanvasRect);
        int width = (int)rect.Width, height = (int)rect.Height;
        if (width < 8 || height < 8)
            return false;
        RenderTexture2D target = Target(show, width, height);

        BoundingBox box = ModelShot.Bounds(m_bounds, m_backend, hero.mesh);
        var centre = (box.Min + box.Max) * 0.5f;
        var camera = ModelShot.Frame(box, rise: 0.3f, back: 2.6f, fov: 30f, lengthShare: 0.8f);

        Span<Matrix4x4> transform = stackalloc Matrix4x4[1];
        Span<float> frame = stackalloc float[1];
        transform[0] = Matrix4x4.CreateScale(hero.node.Scale) * Matrix4x4.CreateRotationY(Yaw, centre with { Y = box.Min.Y });
        frame[0] = hero.animFrame;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode3D(camera);
        bool low = m_backend.LowDetail;
        m_backend.LowDetail = false;
        m_backend.DrawInstanced(hero.mesh, hero.material, transform, frame);
        m_backend.Flush(camera, target.Texture.Height);
        m_backend.LowDetail = low;
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // Render textures are stored upside down.
        var source = new Rectangle(0f, 0f, width, -height);
        var dest = new Rectangle(rect.X, rect.Y, width, height);
        byte alpha = (byte)Math.Clamp(stage.Alpha * 255f, 0f, 255f);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, alpha));
        return true;
    }

    private RenderTexture2D Target(ShowUIHero show, int width, int height)
    {
        if (m_targets.TryGetValue(show, out RenderTexture2D target))
        {
            if (target.Texture.Width == width && target.Texture.Height == height)
                return target;
            Raylib.UnloadRenderTexture(target);
        }
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        m_targets[show] = target;
        return target;
    }

    public void Dispose()
    {
        foreach (RenderTexture2D target in m_targets.Values)
            Raylib.UnloadRenderTexture(target);
        m_targets.Clear();
    }
}
