using Raylib_cs;
using Sandtable.Engine;

namespace Sandtable.Desktop;

/// <summary>
/// The shipped Latin + CJK font, rasterised once into an atlas that holds exactly the characters
/// of the localisation table, so every text the game can show has its glyph. The rasterising,
/// the atlas and its mipmaps are made on any thread (<see cref="Prepare"/>); only the upload
/// needs the window's (<see cref="Finish"/>).
/// </summary>
internal sealed class GameFont : IDisposable
{
    public const string FontResource = "fonts/wqy-microhei.ttf";
    public const string TextResource = "Localization/WarLocalization";
    public const int AtlasSize = 32;

    /// <summary>Glyphs rasterised per worker: enough to be worth a thread.</summary>
    private const int GlyphsPerWorker = 192;

    private GameFont(Font font, bool shipped, int glyphs)
    {
        Font = font;
        Shipped = shipped;
        GlyphCount = glyphs;
    }

    public Font Font { get; }

    /// <summary>False when the font file was missing and raylib's built-in font stands in.</summary>
    public bool Shipped { get; }

    public int GlyphCount { get; }

    /// <summary>Every character the game's texts can show, printable ASCII among them.</summary>
    public static int[] TextCodepoints() =>
        // The update prompt's fixed text is not in the table.
        Codepoints.For(Resources.LoadText(TextResource, ".csv") + Game.Platform.ThirdPartSDKServiceInternal.UpdateMessage);

    /// <summary>Loads the atlas with glyphs rasterised at <paramref name="size"/> pixels, here and now.</summary>
    public static GameFont Load(int size = AtlasSize) => Finish(Prepare(size));

    /// <summary>
    /// Reads the font and makes the atlas of <paramref name="codepoints"/> (the game's texts when
    /// null) at <paramref name="size"/> pixels, mipmaps included, without touching the window: any
    /// thread may call it. <see cref="Finish"/> uploads it.
    /// </summary>
    public static Prepared Prepare(int size = AtlasSize, int[]? codepoints = null)
    {
        codepoints ??= TextCodepoints();
        string? file = Resources.Find(FontResource);
        if (file == null)
            return Prepared.Failed(size, $"Font {FontResource} not found under {Resources.Root}; using the built-in font.");
        // A font is a few megabytes; a pipe or a device in its place is never opened by raylib.
        byte[]? bytes = InputFile.ReadBytes(file, Resources.MaxTextBytes, out string? readError);
        string? problem = bytes == null ? "it " + readError : FontFileCheck.Problem(bytes);
        if (problem != null)
            return Prepared.Failed(size, $"Font {file} is damaged ({problem}); using the built-in font.");
        return Rasterise(file, bytes!, size, codepoints);
    }

    /// <summary>Uploads a prepared atlas: on the window's thread. A failed one is logged and raylib's built-in font stands in.</summary>
    public static unsafe GameFont Finish(Prepared prepared)
    {
        if (prepared.Problem != null)
        {
            Log.Error(prepared.Problem);
            return new GameFont(Raylib.GetFontDefault(), false, 0);
        }
        Texture2D atlas = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        if (atlas.Id == 0)
        {
            Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
            Raylib.MemFree(prepared.Recs);
            Log.Error($"Font atlas at {prepared.Size} px could not be uploaded; using the built-in font.");
            return new GameFont(Raylib.GetFontDefault(), false, 0);
        }
        // Small type samples the atlas far below its raster size: mipmaps keep thin strokes from breaking up.
        Raylib.SetTextureFilter(atlas, atlas.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = prepared.Size,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = atlas,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        Log.Info($"Font atlas: {prepared.Count} glyphs at {prepared.Size} px");
        return new GameFont(font, true, prepared.Count);
    }

    /// <summary>Space around each glyph in the atlas, as raylib's own loader leaves it.</summary>
    private const int Padding = 4;

    /// <summary>
    /// What raylib's font loader does, with the glyphs rasterised on several threads: each glyph's
    /// picture depends on its codepoint alone, so the atlas is the one the loader would make.
    /// </summary>
    private static unsafe Prepared Rasterise(string file, byte[] bytes, int size, int[] codepoints)
    {
        int count = codepoints.Length;
        int workers = Math.Clamp(count / GlyphsPerWorker, 1, Math.Max(1, Environment.ProcessorCount / 2));
        var parts = new IntPtr[workers];
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            byte* dataAt = data;
            int* pointsAt = points;
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                int from = (int)((long)count * w / workers), to = (int)((long)count * (w + 1) / workers);
                parts[w] = (IntPtr)Raylib.LoadFontData(dataAt, bytes.Length, size, pointsAt + from, to - from, FontType.Default);
            });
        }
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        bool whole = true;
        for (int w = 0; w < workers; w++)
        {
            int from = (int)((long)count * w / workers), to = (int)((long)count * (w + 1) / workers);
            var part = (GlyphInfo*)parts[w];
            if (part == null)
            {
                whole = false;
                continue;
            }
            // The pictures move over to the whole array; only the part's own array goes.
            for (int i = from; i < to; i++)
                glyphs[i] = part[i - from];
            Raylib.MemFree(part);
        }
        if (!whole)
        {
            for (int w = 0; w < workers; w++)
            {
                if (parts[w] == IntPtr.Zero)
                    continue;
                int from = (int)((long)count * w / workers), to = (int)((long)count * (w + 1) / workers);
                for (int i = from; i < to; i++)
                    Raylib.UnloadImage(glyphs[i].Image);
            }
            Raylib.MemFree(glyphs);
            return Prepared.Failed(size, $"Font {file} gave no glyphs at {size} px; using the built-in font.");
        }
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        // Each glyph keeps its picture cut from the atlas, as raylib's loader leaves it.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        Image chain = MipChain.WithMipmaps(atlas);
        Raylib.UnloadImage(atlas);
        return new Prepared(size, count, glyphs, recs, chain, null);
    }

    /// <summary>An atlas made but not uploaded yet, or why there is none.</summary>
    internal sealed unsafe class Prepared
    {
        internal Prepared(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas, string? problem)
        {
            Size = size;
            Count = count;
            Glyphs = glyphs;
            Recs = recs;
            Atlas = atlas;
            Problem = problem;
        }

        public static Prepared Failed(int size, string problem) => new(size, 0, null, null, default, problem);

        public int Size { get; }

        public int Count { get; }

        public GlyphInfo* Glyphs { get; }

        public Rectangle* Recs { get; }

        public Image Atlas { get; }

        /// <summary>Why the shipped font cannot be used (the log line); null when it can.</summary>
        public string? Problem { get; }
    }

    public void Dispose()
    {
        if (Shipped)
            Raylib.UnloadFont(Font);
    }
}
