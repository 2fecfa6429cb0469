using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Ui;
using Sandtable.Game.Testing;

namespace Sandtable.Desktop;

/// <summary>
/// The frame-time badge (frames per second, milliseconds per frame) in the bottom-left corner,
/// clear of the resource bar and lifted above the battle's modifier bar when that sits there; the
/// build in the bottom-right.
/// </summary>
internal sealed class FrameOverlay
{
    private const float TextSize = 16f;
    private const float Pad = 8f;

    /// <summary>Interface panels the badge never covers: the battle's modifier bar.</summary>
    private static readonly string[] s_keepClear = ["spinRoot"];

    private readonly GameFont m_font;
    private readonly FrameStats m_stats;
    private double m_shownFps = -1;
    private string m_text = "-- fps";

    public FrameOverlay(GameFont font, FrameStats stats)
    {
        m_font = font;
        m_stats = stats;
    }

    public void Draw(float scale, string version, bool badge, UiCanvas? canvas = null)
    {
        if (badge)
            DrawBadge(scale, canvas);
        if (version.Length == 0)
            return;
        float small = TextSize * 0.75f * scale;
        Vector2 versionExtent = Raylib.MeasureTextEx(m_font.Font, version, small, 1f);
        var at = new Vector2(Raylib.GetScreenWidth() - versionExtent.X - Pad * scale, Raylib.GetScreenHeight() - versionExtent.Y - Pad * scale);
        Raylib.DrawTextEx(m_font.Font, version, at, small, 1f, new Color(236, 240, 244, 150));
    }

    /// <summary>
    /// Where the badge goes in a window: the bottom-left corner, or just above <paramref name="keepClear"/>
    /// (window pixels) when the corner would cover it; a panel reaching the window's top leaves it in the corner.
    /// </summary>
    public static UiRect Place(float windowHeight, Vector2 badge, float pad, UiRect? keepClear)
    {
        var corner = new UiRect(pad, windowHeight - badge.Y - pad, badge.X, badge.Y);
        if (keepClear is not { } clear || corner.Intersect(clear).Width <= 0f || corner.Intersect(clear).Height <= 0f)
            return corner;
        float above = clear.Y - badge.Y - pad;
        return above >= pad ? corner with { Y = above } : corner;
    }

    private void DrawBadge(float scale, UiCanvas? canvas)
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
        var r = Place(Raylib.GetScreenHeight(), new Vector2(extent.X + Pad * 2f * scale, boxHeight), Pad * scale, KeepClear(canvas));
        var box = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(box, 0.4f, 6, new Color(16, 20, 26, 170));
        Raylib.DrawTextEx(m_font.Font, m_text, new Vector2(box.X + Pad * scale, box.Y + Pad * 0.5f * scale), size, 1f,
            new Color(236, 240, 244, 255));
    }

    private static UiRect? KeepClear(UiCanvas? canvas)
    {
        if (canvas == null)
            return null;
        foreach (string name in s_keepClear)
        {
            if (UiQuery.FindActive(canvas.Root, name) is { } panel && panel.ActiveInTree && panel.EffectiveAlpha > 0.01f)
                return canvas.CanvasToWindow(panel.CanvasRect);
        }
        return null;
    }
}
