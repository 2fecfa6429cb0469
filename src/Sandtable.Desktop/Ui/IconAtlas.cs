using System.Numerics;
using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// Icons painted once per size into one texture and drawn from it as single quads. Painting an
/// icon takes dozens of shapes; drawing it from here takes four vertices and no texture switch
/// from one icon to the next.
/// </summary>
internal sealed class IconAtlas : IDisposable
{
    public const int Side = 2048;

    // GL blend factors: colour blends as usual, alpha accumulates coverage, so the bake holds premultiplied colour.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>A size is baked once it has been asked for this many frames running; while a window grows or shrinks its icons are painted directly.</summary>
    public const int SteadyFrames = 3;

    /// <summary>Bakes read pixels back from the driver, which stalls it; a frame that opens many icons spreads them over the next few.</summary>
    public const int BakesPerFrame = 8;

    private readonly Dictionary<(UiIcon Icon, int Variant, int Bucket), Rectangle> m_cells = new();
    private readonly Dictionary<(UiIcon Icon, int Variant, int Bucket), (int LastFrame, int Frames)> m_asked = new();
    private readonly ShelfPacker m_packer = new(Side, Side);
    private Texture2D m_texture;
    private int m_frame;
    private int m_bakesThisFrame;

    public IconAtlas()
    {
        var blank = Raylib.GenImageColor(Side, Side, Color.Blank);
        m_texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(m_texture, TextureFilter.Bilinear);
    }

    public int Baked => m_cells.Count;

    /// <summary>Paints a portrait from its model over the whole current target; null paints the stand-in icon.</summary>
    public Func<int, bool>? PortraitPainter { get; set; }

    public void BeginFrame()
    {
        m_frame++;
        m_bakesThisFrame = 0;
    }

    /// <summary>Notes that the icon is drawn at this size and bakes it once the size holds; call outside any texture mode or scissor.</summary>
    public void Prepare(UiIcon icon, int variant, float size)
    {
        int bucket = IconBake.Bucket(size);
        var key = (icon, variant, bucket);
        if (bucket == 0 || m_texture.Id == 0 || m_cells.ContainsKey(key))
            return;
        m_asked.TryGetValue(key, out var asked);
        asked = IconBake.Ask(asked, m_frame);
        m_asked[key] = asked;
        if (asked.Frames < SteadyFrames || m_bakesThisFrame >= BakesPerFrame)
            return;
        int cell = IconBake.CellSide(bucket);
        if (!m_packer.TryPack(cell, cell, out int x, out int y))
        {
            // Full: start again with what is on screen now.
            Log.Info($"Icon atlas full after {m_cells.Count} icons; baking afresh.");
            Clear();
            if (!m_packer.TryPack(cell, cell, out x, out y))
                return;
        }
        m_bakesThisFrame++;
        byte[] pixels = Paint(icon, variant, bucket, cell, PortraitPainter);
        Raylib.UpdateTextureRec(m_texture, new Rectangle(x, y, cell, cell), pixels);
        m_cells[key] = new Rectangle(x, y, cell, cell);
        m_asked.Remove(key);
    }

    private void Clear()
    {
        m_cells.Clear();
        m_packer.Reset();
        // Old cells would show through the gaps round new ones when filtered.
        Raylib.UpdateTexture(m_texture, new byte[Side * Side * 4]);
    }

    /// <summary>Whether the icon at this size is baked, so that <see cref="Draw"/> draws it from the atlas.</summary>
    public bool Has(UiIcon icon, int variant, float size)
    {
        int bucket = IconBake.Bucket(size);
        return bucket != 0 && m_cells.ContainsKey((icon, variant, bucket));
    }

    /// <summary>Draws the icon from the atlas; false when it is not baked (the caller paints it instead).</summary>
    public bool Draw(UiIcon icon, int variant, Vector2 center, float size, UiColor tint, float alpha, float rotation = 0f)
    {
        int bucket = IconBake.Bucket(size);
        if (bucket == 0 || !m_cells.TryGetValue((icon, variant, bucket), out var source))
            return false;
        // The cell holds the bucket's square plus its margin; scale both to the size asked for.
        float side = source.Width * size / bucket;
        // Placed by its centre, so a turn goes about the middle of the picture.
        var dest = new Rectangle(center.X, center.Y, side, side);
        Raylib.DrawTexturePro(m_texture, source, dest, new Vector2(side * 0.5f, side * 0.5f), rotation, Shapes.ToColor(tint, alpha));
        return true;
    }

    private static unsafe byte[] Paint(UiIcon icon, int variant, int bucket, int cell, Func<int, bool>? portrait)
    {
        int big = cell * IconBake.Supersample;
        var target = Raylib.LoadRenderTexture(big, big);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Blank);
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            if (icon != UiIcon.Portrait || portrait?.Invoke(variant) != true)
                IconPainter.Draw(icon, variant, new Vector2(big * 0.5f, big * 0.5f), bucket * IconBake.Supersample, Palette.White, 1f);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var source = new ReadOnlySpan<byte>(image.Data, big * big * 4);
                return IconBake.Downsample(source, cell, IconBake.Supersample, bottomUp: true);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        if (m_texture.Id != 0)
            Raylib.UnloadTexture(m_texture);
        m_texture = default;
        m_cells.Clear();
    }
}
