using System.Numerics;
using Raylib_cs;
using Sandtable.Game.Battle;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Where a soldier's picture sits in the impostor atlas: each model gets a block of cells, one row
/// per view direction and one column per baked animation frame. Pure arithmetic, so it is the
/// same at bake time and at draw time.
/// </summary>
internal readonly struct ImpostorLayout
{
    /// <summary>Directions around the figure, evenly spaced from facing the camera.</summary>
    public const int Directions = 8;

    /// <summary>Frames baked per clip: idle, run, attack, win.</summary>
    public static readonly int[] ClipFrames = [2, 6, 6, 2];

    /// <summary>Columns of one model's block: every clip's frames side by side.</summary>
    public static readonly int Frames = ClipFrames.Sum();

    private static readonly int[] s_clipColumn = [0, 2, 8, 14];

    public ImpostorLayout(int models, int blocksAcross)
    {
        Models = models;
        BlocksAcross = Math.Max(1, blocksAcross);
        CellsAcross = BlocksAcross * Frames;
        CellsDown = (models + BlocksAcross - 1) / BlocksAcross * Directions;
    }

    public int Models { get; }
    public int BlocksAcross { get; }
    public int CellsAcross { get; }
    public int CellsDown { get; }

    /// <summary>The layout for <paramref name="models"/> blocks: pages of a few blocks each, near square as a whole.</summary>
    public static ImpostorLayout For(int models)
    {
        // A block is twice as wide as it is tall, so half as many blocks across as down.
        int across = Math.Max(1, (int)MathF.Round(MathF.Sqrt(models / 2f)));
        return new ImpostorLayout(models, across);
    }

    /// <summary>Pages of the atlas: each holds one row of blocks in a texture of its own.</summary>
    public int Pages => CellsDown / Directions;

    /// <summary>The page that holds a model's block.</summary>
    public int Page(int model) => model / BlocksAcross;

    /// <summary>Where a model's direction and frame sit in its page, as texture coordinates: the lower corner and the size.</summary>
    public (Vector2 min, Vector2 size) PageCell(int model, int direction, int frame)
    {
        var size = new Vector2(1f / CellsAcross, 1f / Directions);
        return (new Vector2(model % BlocksAcross * Frames + frame, direction) * size, size);
    }

    /// <summary>Linear cell index (row × cells across + column) of a model's direction and frame.</summary>
    public int Cell(int model, int direction, int frame)
    {
        int col = model % BlocksAcross * Frames + frame;
        int row = model / BlocksAcross * Directions + direction;
        return row * CellsAcross + col;
    }

    /// <summary>
    /// The baked direction nearest to a figure turned <paramref name="yaw"/> radians from the way
    /// the camera looks (0: seen from behind, the way it was baked first).
    /// </summary>
    public static int Direction(float yaw)
    {
        float step = MathF.Tau / Directions;
        int d = (int)MathF.Round(yaw / step) % Directions;
        return d < 0 ? d + Directions : d;
    }

    /// <summary>Yaw baked in row <paramref name="direction"/>.</summary>
    public static float DirectionYaw(int direction) => MathF.Tau * direction / Directions;

    /// <summary>The baked column nearest an animation position, read the way the soldier shader reads it.</summary>
    public static int Frame(GPUAnimationAsset a, float anim)
    {
        float sum = Math.Max(1, a.animFrameSum);
        int clip;
        float start, length;
        if (anim >= a.winFrameStart / sum) { clip = 3; start = a.winFrameStart; length = a.winFrame; }
        else if (anim >= a.attackFrameStart / sum) { clip = 2; start = a.attackFrameStart; length = a.attackFrame; }
        else if (anim >= a.runFrameStart / sum) { clip = 1; start = a.runFrameStart; length = a.runFrame; }
        else { clip = 0; start = a.idleFrameStart; length = a.idleFrame; }
        float phase = Math.Clamp((anim - start / sum) / Math.Max(1e-6f, length / sum), 0f, 1f);
        int frames = ClipFrames[clip];
        return s_clipColumn[clip] + Math.Min(frames - 1, (int)(phase * frames));
    }

    /// <summary>The animation position baked in a column: the middle of its share of the clip.</summary>
    public static float FrameAnim(GPUAnimationAsset a, int frame)
    {
        int clip = 3;
        while (clip > 0 && frame < s_clipColumn[clip])
            clip--;
        (int start, int length) = clip switch
        {
            0 => (a.idleFrameStart, a.idleFrame),
            1 => (a.runFrameStart, a.runFrame),
            2 => (a.attackFrameStart, a.attackFrame),
            _ => (a.winFrameStart, a.winFrame),
        };
        float phase = (frame - s_clipColumn[clip] + 0.5f) / ClipFrames[clip];
        float sum = Math.Max(1, a.animFrameSum);
        return (start + phase * length) / sum;
    }
}

/// <summary>
/// The soldiers' pictures for far units, baked from the same models and shader the near units
/// use, seen from the battle camera's height, in pages of one row of blocks. Two textures a page:
/// one baked with a black team colour and one with white, so a card can wear either side's colour. Baking is spread thinly over the
/// first few hundred frames (<see cref="Step"/>, between frames) so that it never holds up the
/// start nor makes a frame stutter; a model whose block is not baked yet is simply drawn as a model.
/// </summary>
internal sealed class ImpostorAtlas : IDisposable
{
    /// <summary>Texels per cell side; a card is drawn at most a little larger than this.</summary>
    public const int CellPixels = 48;

    /// <summary>Height of the battle camera above the horizon, in degrees, that the pictures are seen from.</summary>
    public const float ElevationDegrees = 52f;

    /// <summary>How far a camera's height may stray from the baked one before the cards would look squashed or stretched.</summary>
    public const float ElevationToleranceDegrees = 10f;

    /// <summary>
    /// Direction rows baked per <see cref="Step"/>, in each of the two atlases: small enough that
    /// a software rasteriser adds about a millisecond to the frame that does it.
    /// </summary>
    public const int RowsPerStep = 1;

    private readonly Action<Vector3, Camera3D, int, int, int> m_bake;
    private readonly RenderTexture2D[] m_plain;
    private readonly RenderTexture2D[] m_white;
    // Textures made per page: the plain one, then the white one, a step each.
    private readonly int[] m_created;
    private int m_rowsBaked;
    private int m_measured;
    // Per cell: the part of it the figure covers in any pose, as fractions (x0, y0, x1, y1).
    private readonly Vector4[] m_covered;

    /// <param name="bake">Draws rows [first, end) of one model's block (by block index) with a team colour and the bake camera, into the target in use.</param>
    public ImpostorAtlas(ImpostorLayout layout, Action<Vector3, Camera3D, int, int, int> bake)
    {
        Layout = layout;
        m_bake = bake;
        m_plain = new RenderTexture2D[layout.Pages];
        m_white = new RenderTexture2D[layout.Pages];
        m_created = new int[layout.Pages];
        m_covered = new Vector4[layout.CellsAcross * layout.CellsDown];
    }

    /// <summary>Blocks baked and measured so far, from block 0: these may be drawn.</summary>
    public int Baked => m_measured;

    public bool Complete => m_measured >= Layout.Models;

    public bool IsBaked(int block) => block < m_measured;

    /// <summary>
    /// The part of a cell (a linear index of <see cref="ImpostorLayout.Cell"/>) that its picture
    /// covers, as fractions of the cell (x0, y0, x1, y1) from its lower left; a card is cut to it,
    /// which spares the rasteriser the empty corners.
    /// </summary>
    public Vector4 Covered(int cell) => m_covered[cell];

    /// <summary>
    /// One step of the bake, outside any other drawing: a page's two textures are made in a step
    /// each when its first block comes up, and each other step bakes the next few direction
    /// rows. Returns whether anything was left to do. Pages rather than one texture: a software
    /// rasteriser clears a new texture and its depth buffer whole, which for the full atlas held
    /// up a frame by tens of milliseconds.
    /// </summary>
    public bool Step()
    {
        if (Complete)
            return false;
        int block = m_rowsBaked / ImpostorLayout.Directions;
        if (m_measured < block)
        {
            // A frame after its last rows were drawn, so reading it back waits for nothing.
            Measure(m_measured++);
            return true;
        }
        int page = Layout.Page(block);
        if (m_created[page] < 2)
        {
            if (m_created[page]++ == 0)
                m_plain[page] = CreatePage();
            else
                m_white[page] = CreatePage();
            return true;
        }
        int first = m_rowsBaked % ImpostorLayout.Directions;
        int end = Math.Min(ImpostorLayout.Directions, first + RowsPerStep);
        Camera3D camera = BakeCamera(Layout);
        foreach ((RenderTexture2D target, Vector3 team) in (ReadOnlySpan<(RenderTexture2D, Vector3)>)[(m_plain[page], Vector3.Zero), (m_white[page], Vector3.One)])
        {
            Raylib.BeginTextureMode(target);
            Raylib.BeginMode3D(camera);
            // Coverage goes into the alpha as it is, not blended with the cleared texels.
            Rlgl.DisableColorBlend();
            m_bake(team, camera, block, first, end);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        m_rowsBaked += end - first;
        return true;
    }

    /// <summary>Reads a baked block back and notes, for each of its cells, the part its figure covers.</summary>
    private unsafe void Measure(int block)
    {
        Image image = Raylib.LoadImageFromTexture(m_plain[Layout.Page(block)].Texture);
        try
        {
            var texels = new ReadOnlySpan<Color>(image.Data, image.Width * image.Height);
            for (int d = 0; d < ImpostorLayout.Directions; d++)
            {
                for (int f = 0; f < ImpostorLayout.Frames; f++)
                {
                    int col = block % Layout.BlocksAcross * ImpostorLayout.Frames + f;
                    m_covered[Layout.Cell(block, d, f)] = CoveredPart(texels, image.Width, col * CellPixels, d * CellPixels);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The covered part of the cell whose lower left texel is (<paramref name="x"/>, <paramref name="y"/>)
    /// in an image <paramref name="width"/> texels wide, grown by a texel for the filter's reach;
    /// all zero when nothing is there.
    /// </summary>
    public static Vector4 CoveredPart(ReadOnlySpan<Color> texels, int width, int x, int y)
    {
        int x0 = CellPixels, y0 = CellPixels, x1 = -1, y1 = -1;
        for (int j = 0; j < CellPixels; j++)
        {
            ReadOnlySpan<Color> row = texels.Slice((y + j) * width + x, CellPixels);
            for (int i = 0; i < CellPixels; i++)
            {
                if (row[i].A == 0)
                    continue;
                x0 = Math.Min(x0, i);
                x1 = Math.Max(x1, i);
                y0 = Math.Min(y0, j);
                y1 = Math.Max(y1, j);
            }
        }
        if (x1 < 0)
            return Vector4.Zero;
        const float texel = 1f / CellPixels;
        return new Vector4(Math.Max(0, x0 - 1) * texel, Math.Max(0, y0 - 1) * texel,
            Math.Min(CellPixels, x1 + 2) * texel, Math.Min(CellPixels, y1 + 2) * texel);
    }

    private RenderTexture2D CreatePage()
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(Layout.CellsAcross * CellPixels, ImpostorLayout.Directions * CellPixels);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        return target;
    }

    public ImpostorLayout Layout { get; }

    /// <summary>A page's pictures baked with a black team colour.</summary>
    public Texture2D Plain(int page) => m_plain[page].Texture;

    /// <summary>A page's pictures baked with a white team colour.</summary>
    public Texture2D White(int page) => m_white[page].Texture;

    /// <summary>Camera looking along +Z from <see cref="ElevationDegrees"/> at one page, one world unit per cell.</summary>
    private static Camera3D BakeCamera(ImpostorLayout layout)
    {
        Vector3 forward = BakeForward;
        return new Camera3D
        {
            Position = -forward * 100f,
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = ImpostorLayout.Directions,
            Projection = CameraProjection.Orthographic,
        };
    }

    public static Vector3 BakeForward
    {
        get
        {
            float e = ElevationDegrees * MathF.PI / 180f;
            return new Vector3(0f, -MathF.Sin(e), MathF.Cos(e));
        }
    }

    /// <summary>
    /// The world position that the bake camera shows at the centre of a model's direction and
    /// frame: the camera's right and up from the centre of the model's page.
    /// </summary>
    public static Vector3 CellCentre(ImpostorLayout layout, int model, int direction, int frame)
    {
        (Vector3 right, Vector3 up) = Axes(BakeForward, Vector3.UnitY);
        int col = model % layout.BlocksAcross * ImpostorLayout.Frames + frame;
        float x = col + 0.5f - layout.CellsAcross * 0.5f;
        float y = direction + 0.5f - ImpostorLayout.Directions * 0.5f;
        return right * x + up * y;
    }

    /// <summary>A camera's right and true up, as raylib's view matrix has them.</summary>
    public static (Vector3 right, Vector3 up) Axes(Vector3 forward, Vector3 up)
    {
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, up));
        return (right, Vector3.Cross(right, forward));
    }

    public void Dispose()
    {
        for (int page = 0; page < m_created.Length; page++)
        {
            if (m_created[page] > 0)
                Raylib.UnloadRenderTexture(m_plain[page]);
            if (m_created[page] > 1)
                Raylib.UnloadRenderTexture(m_white[page]);
            m_created[page] = 0;
        }
    }
}

/// <summary>
/// A model's place in the atlas and the sphere around its vertical axis that its cells show:
/// big enough for any turn and any pose of the clips.
/// </summary>
internal sealed record ImpostorModel(int Block, float CentreY, float Radius)
{
    /// <summary>Room for limbs and weapons that the poses swing beyond the resting model.</summary>
    public const float PoseMargin = 1.12f;

    public static ImpostorModel Fit(int block, Vector3 min, Vector3 max)
    {
        float reach = 0f;
        foreach (float x in (ReadOnlySpan<float>)[min.X, max.X])
            foreach (float z in (ReadOnlySpan<float>)[min.Z, max.Z])
                reach = MathF.Max(reach, MathF.Sqrt(x * x + z * z));
        float half = (max.Y - min.Y) * 0.5f;
        return new ImpostorModel(block, (min.Y + max.Y) * 0.5f, MathF.Sqrt(reach * reach + half * half) * PoseMargin);
    }
}

/// <summary>
/// One frame's camera as the cards need it: how tall a soldier stands on screen, and the
/// camera-facing card that shows it.
/// </summary>
internal readonly struct CardFrame
{
    private readonly Vector3 m_position, m_forward, m_right, m_up;
    private readonly float m_pixelsPerUnit;
    private readonly bool m_orthographic;
    private readonly float m_yaw;
    private readonly bool m_fits;

    public CardFrame(Camera3D camera, int screenHeight)
    {
        m_position = camera.Position;
        m_forward = Vector3.Normalize(camera.Target - camera.Position);
        (m_right, m_up) = ImpostorAtlas.Axes(m_forward, camera.Up);
        m_orthographic = camera.Projection == CameraProjection.Orthographic;
        m_pixelsPerUnit = m_orthographic
            ? screenHeight / MathF.Max(1e-3f, camera.FovY)
            : screenHeight / (2f * MathF.Tan(camera.FovY * MathF.PI / 360f));
        m_yaw = MathF.Atan2(m_forward.X, m_forward.Z);
        float elevation = MathF.Asin(Math.Clamp(-m_forward.Y, -1f, 1f)) * 180f / MathF.PI;
        m_fits = MathF.Abs(elevation - ImpostorAtlas.ElevationDegrees) <= ImpostorAtlas.ElevationToleranceDegrees;
    }

    /// <summary>Whether this camera looks down at close to the baked height, so cards may stand in for models.</summary>
    public bool Fits => m_fits;

    /// <summary>
    /// The card for an instance (a raylib-ordered matrix: translation in the fourth column) when
    /// it stands at most <see cref="InstancedSoldierRenderer.ImpostorPixels"/> tall, and its turn
    /// away from the camera's heading.
    /// </summary>
    public bool TryCard(in Matrix4x4 m, ImpostorModel model, out Matrix4x4 card, out float yaw)
    {
        card = default;
        yaw = 0f;
        if (!m_fits)
            return false;
        float scale = new Vector3(m.M12, m.M22, m.M32).Length();
        var centre = new Vector3(m.M14, m.M24 + model.CentreY * scale, m.M34);
        float depth = m_orthographic ? 1f : Vector3.Dot(centre - m_position, m_forward);
        if (depth < 0.5f || scale <= 0f)
            return false;
        float size = 2f * model.Radius * scale;
        if (size * m_pixelsPerUnit / depth > InstancedSoldierRenderer.ImpostorPixels)
            return false;
        yaw = MathF.Atan2(m.M13, m.M33) - m_yaw;
        Vector3 r = m_right * size, u = m_up * size;
        card = new Matrix4x4(
            r.X, u.X, -m_forward.X, centre.X,
            r.Y, u.Y, -m_forward.Y, centre.Y,
            r.Z, u.Z, -m_forward.Z, centre.Z,
            0f, 0f, 0f, 1f);
        return true;
    }
}
