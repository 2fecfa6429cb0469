using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// The interface kept as a picture in a render texture of the window's size: each frame only the
/// parts whose widgets changed (<see cref="UiPicture"/>) are cleared and drawn again, and the
/// picture is laid over the scene where it has any ink. A software rasteriser pays for every
/// pixel of every shadow and rounded box, so a still interface costs one copy instead of a
/// repaint. The picture holds premultiplied colour, so laying it over gives the same blend as
/// drawing the widgets straight onto the scene.
/// </summary>
internal sealed class UiCache : IDisposable
{
    /// <summary>Side of the squares the window is cut into to find where the picture has ink.</summary>
    public const int Tile = 32;

    /// <summary>At most this many separate rectangles are redrawn a frame; more are merged.</summary>
    public const int MaxRegions = 6;

    // GL blend factors: colour blends as usual, alpha accumulates coverage.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly UiRenderer m_renderer;
    private readonly UiPicture m_picture;
    private readonly List<UiRect> m_damage = new();
    private readonly List<UiRect> m_regions = new();
    private bool[] m_ink = [];
    private RenderTexture2D m_target;
    private int m_width;
    private int m_height;

    public UiCache(UiRenderer renderer)
    {
        m_renderer = renderer;
        m_picture = new UiPicture(renderer.LineWidth, renderer.IconBaked);
    }

    /// <summary>Window pixels drawn again by the last <see cref="Draw"/>.</summary>
    public float RedrawnPixels { get; private set; }

    /// <summary>Brings the picture up to date with the canvas and lays it over what is drawn so far.</summary>
    public void Draw(UiCanvas canvas)
    {
        int width = Math.Max(1, canvas.WindowWidth), height = Math.Max(1, canvas.WindowHeight);
        m_renderer.Prepare(canvas);
        bool fresh = EnsureTarget(width, height);
        // The layout check notes what every widget draws: all of it is drawn for it.
        if (fresh || m_renderer.Ink != null)
            m_picture.Forget();
        m_damage.Clear();
        m_picture.Take(canvas, m_damage);
        var window = new UiRect(0f, 0f, width, height);
        Merge(m_damage, m_regions, window);
        float changed = 0f;
        foreach (UiRect region in m_regions)
            changed += region.Width * region.Height;
        float inked = MarkInk(width, height);
        if (!fresh && m_renderer.Ink == null && changed > 0f && changed >= DirectShare * inked)
        {
            // Most of it moves (a dialog scaling in, a wheel turning, bars over a whole battle): drawn straight, kept again once it settles.
            m_stale = true;
            RedrawnPixels = width * height;
            m_renderer.DrawRegion(canvas, null);
            return;
        }
        if (fresh || m_stale || m_renderer.Ink != null)
        {
            m_regions.Clear();
            m_regions.Add(window);
            m_stale = false;
        }
        Redraw(canvas, window);
        Lay(width, height);
    }

    /// <summary>
    /// A frame that changes this share of the picture's inked area or more is drawn straight to the
    /// window: redrawing that much under a copy of the whole would cost more than drawing it all.
    /// </summary>
    public const float DirectShare = 0.5f;

    private bool m_stale;

    private void Redraw(UiCanvas canvas, UiRect window)
    {
        RedrawnPixels = 0f;
        if (m_regions.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(m_target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (UiRect region in m_regions)
        {
            RedrawnPixels += region.Width * region.Height;
            bool all = region == window;
            if (!all)
                Raylib.BeginScissorMode((int)region.X, (int)region.Y, (int)region.Width, (int)region.Height);
            Raylib.ClearBackground(Color.Blank);
            m_renderer.DrawRegion(canvas, all ? null : region);
            if (!all)
                Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Notes the squares where a widget can have ink; returns their area in pixels.</summary>
    private float MarkInk(int width, int height)
    {
        int columns = (width + Tile - 1) / Tile, rows = (height + Tile - 1) / Tile;
        if (m_ink.Length < columns * rows)
            m_ink = new bool[columns * rows];
        Array.Clear(m_ink, 0, columns * rows);
        var entries = m_picture.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var b = entries[i].Bound;
            if (b.Width <= 0f || b.Height <= 0f)
                continue;
            int x0 = Math.Clamp((int)(b.X / Tile), 0, columns - 1), x1 = Math.Clamp((int)((b.Right - 0.001f) / Tile), 0, columns - 1);
            int y0 = Math.Clamp((int)(b.Y / Tile), 0, rows - 1), y1 = Math.Clamp((int)((b.Bottom - 0.001f) / Tile), 0, rows - 1);
            for (int y = y0; y <= y1; y++)
                Array.Fill(m_ink, true, y * columns + x0, x1 - x0 + 1);
        }
        int count = m_ink.AsSpan(0, columns * rows).Count(true);
        return count * (float)Tile * Tile;
    }

    /// <summary>Lays the picture over the frame, row of squares by row, only where <see cref="MarkInk"/> found ink.</summary>
    private void Lay(int width, int height)
    {
        int columns = (width + Tile - 1) / Tile, rows = (height + Tile - 1) / Tile;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int y = 0; y < rows; y++)
        {
            // Runs of rows with the same squares inked are laid as one quad.
            int rowEnd = y + 1;
            while (rowEnd < rows && SameRow(y, rowEnd, columns))
                rowEnd++;
            for (int x = 0; x < columns; x++)
            {
                if (!m_ink[y * columns + x])
                    continue;
                int start = x;
                while (x + 1 < columns && m_ink[y * columns + x + 1])
                    x++;
                float px = start * Tile, py = y * Tile;
                float pw = Math.Min(width, (x + 1) * Tile) - px, ph = Math.Min(height, rowEnd * Tile) - py;
                // Render textures are stored bottom-up.
                var source = new Rectangle(px, height - py - ph, pw, -ph);
                Raylib.DrawTexturePro(m_target.Texture, source, new Rectangle(px, py, pw, ph), Vector2.Zero, 0f, Color.White);
            }
            y = rowEnd - 1;
        }
        Raylib.EndBlendMode();
    }

    private bool SameRow(int a, int b, int columns) =>
        m_ink.AsSpan(a * columns, columns).SequenceEqual(m_ink.AsSpan(b * columns, columns));

    /// <summary>
    /// Whole pixels round each damaged rectangle, inside the window, overlapping ones joined, and
    /// no more than <see cref="MaxRegions"/>: beyond that the pair whose union wastes least is joined.
    /// </summary>
    public static void Merge(List<UiRect> damage, List<UiRect> regions, UiRect window)
    {
        regions.Clear();
        foreach (UiRect d in damage)
        {
            var r = Snap(d).Intersect(window);
            if (r.Width >= 1f && r.Height >= 1f)
                regions.Add(r);
        }
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < regions.Count && !joined; i++)
            {
                for (int j = i + 1; j < regions.Count; j++)
                {
                    if (!Touch(regions[i], regions[j]))
                        continue;
                    regions[i] = UiPicture.Union(regions[i], regions[j]);
                    regions.RemoveAt(j);
                    joined = true;
                    break;
                }
            }
        }
        while (regions.Count > MaxRegions)
        {
            int bestI = 0, bestJ = 1;
            float bestWaste = float.MaxValue;
            for (int i = 0; i < regions.Count; i++)
            {
                for (int j = i + 1; j < regions.Count; j++)
                {
                    var u = UiPicture.Union(regions[i], regions[j]);
                    float waste = Area(u) - Area(regions[i]) - Area(regions[j]);
                    if (waste < bestWaste)
                        (bestWaste, bestI, bestJ) = (waste, i, j);
                }
            }
            regions[bestI] = UiPicture.Union(regions[bestI], regions[bestJ]);
            regions.RemoveAt(bestJ);
        }
    }

    private static float Area(UiRect r) => r.Width * r.Height;

    private static bool Touch(UiRect a, UiRect b) => a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;

    private static UiRect Snap(UiRect r)
    {
        float x = MathF.Floor(r.X), y = MathF.Floor(r.Y);
        return new UiRect(x, y, MathF.Ceiling(r.Right) - x, MathF.Ceiling(r.Bottom) - y);
    }

    private bool EnsureTarget(int width, int height)
    {
        if (m_width == width && m_height == height)
            return false;
        Release();
        m_target = Raylib.LoadRenderTexture(width, height);
        m_width = width;
        m_height = height;
        return true;
    }

    private void Release()
    {
        if (m_width > 0)
            Raylib.UnloadRenderTexture(m_target);
        m_width = m_height = 0;
    }

    public void Dispose() => Release();
}
