using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Sandtable.Desktop;

/// <summary>A small frame-time badge in the bottom-left corner, clear of the resource bar, (frames per second, milliseconds per frame) and the build in the bottom-right.</summary>
internal sealed class FrameOverlay
{
    private const float TextSize = 16f;
    private const float Pad = 8f;

    private readonly GameFont m_font;
    private readonly FrameStats m_stats;
    private double m_shownFps = -1;
    private string m_text = "-- fps";

    public FrameOverlay(GameFont font, FrameStats stats)
    {
        m_font = font;
        m_stats = stats;
    }

    public void Draw(float scale, string version, bool badge)
    {
        if (badge)
            DrawBadge(scale);
        if (version.Length == 0)
            return;
        float small = TextSize * 0.75f * scale;
        Vector2 versionExtent = Raylib.MeasureTextEx(m_font.Font, version, small, 1f);
        var at = new Vector2(Raylib.GetScreenWidth() - versionExtent.X - Pad * scale, Raylib.GetScreenHeight() - versionExtent.Y - Pad * scale);
        Raylib.DrawTextEx(m_font.Font, version, at, small, 1f, new Color(236, 240, 244, 150));
    }

    private void DrawBadge(float scale)
    {
        // Rebuild the string only when the figure changes (twice a second), not every frame.
        if (m_stats.Fps != m_shownFps)
        {
            m_shownFps = m_stats.Fps;
            m_text = m_stats.Fps > 0
                ? string.Format(CultureInfo.InvariantCulture, "{0:0} fps  {1:0.0} ms", m_stats.Fps, m_stats.MeanMs)
                : "-- fps";
        }
        float size = TextSize * scale;
        Vector2 extent = Raylib.MeasureTextEx(m_font.Font, m_text, size, 1f);
        float boxHeight = extent.Y + Pad * scale;
        var box = new Rectangle(Pad * scale, Raylib.GetScreenHeight() - boxHeight - Pad * scale, extent.X + Pad * 2f * scale, boxHeight);
        Raylib.DrawRectangleRounded(box, 0.4f, 6, new Color(16, 20, 26, 170));
        Raylib.DrawTextEx(m_font.Font, m_text, new Vector2(box.X + Pad * scale, box.Y + Pad * 0.5f * scale), size, 1f,
            new Color(236, 240, 244, 255));
    }
}
