using System.Numerics;
using Raylib_cs;

namespace Sandtable.Desktop;

/// <summary>
/// Renders the 3D view at a fraction of the window's pixels and stretches it to the window, the
/// desktop form of a render pipeline's render scale. At scale 1 it draws straight to the screen.
/// </summary>
internal sealed class ScaledView : IDisposable
{
    private RenderTexture2D m_target;
    private int m_width;
    private int m_height;

    public bool Scaled { get; private set; }

    /// <summary>Pixel size of what the current pass draws into.</summary>
    public int TargetWidth { get; private set; }
    public int TargetHeight { get; private set; }

    /// <summary>Starts the 3D pass; between this and <see cref="End"/> draw as to the screen.</summary>
    public void Begin(int windowWidth, int windowHeight, float scale, Color clear)
    {
        Scaled = scale < 0.999f;
        TargetWidth = windowWidth;
        TargetHeight = windowHeight;
        if (!Scaled)
        {
            Raylib.ClearBackground(clear);
            return;
        }
        int width = Math.Max(1, (int)MathF.Round(windowWidth * scale));
        int height = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        if (width != m_width || height != m_height)
        {
            Release();
            m_target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(m_target.Texture, TextureFilter.Bilinear);
            m_width = width;
            m_height = height;
        }
        TargetWidth = width;
        TargetHeight = height;
        Raylib.BeginTextureMode(m_target);
        Raylib.ClearBackground(clear);
    }

    public void End(int windowWidth, int windowHeight)
    {
        if (!Scaled)
            return;
        Raylib.EndTextureMode();
        // Render textures are stored bottom-up: a negative source height flips them the right way.
        var source = new Rectangle(0, 0, m_width, -m_height);
        var dest = new Rectangle(0, 0, windowWidth, windowHeight);
        Raylib.DrawTexturePro(m_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
    }

    private void Release()
    {
        if (m_width > 0)
            Raylib.UnloadRenderTexture(m_target);
        m_width = m_height = 0;
    }

    public void Dispose() => Release();
}
