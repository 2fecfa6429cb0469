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

    /// <summary>Near-square atlas for <paramref name="models"/> blocks.</summary>
    public static ImpostorLayout For(int models)
    {
        // A block is twice as wide as it is tall, so half as many blocks across as down.
        int across = Math.Max(1, (int)MathF.Round(MathF.Sqrt(models / 2f)));
        return new ImpostorLayout(models, across);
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
/// use, seen from the battle camera's height. Two atlases: one baked with a black team colour and
/// one with white, so a card can wear either side's colour. Baking is spread over the first
/// frames (<see cref="Step"/>, between frames) so that it never holds up the start; a model whose
/// block is not baked yet is simply drawn as a model.
/// </summary>
internal sealed class ImpostorAtlas : IDisposable
{
    /// <summary>Texels per cell side; a card is drawn at most a little larger than this.</summary>
    public const int CellPixels = 48;

    /// <summary>Height of the battle camera above the horizon, in degrees, that the pictures are seen from.</summary>
    public const float ElevationDegrees = 52f;

    /// <summary>How far a camera's height may stray from the baked one before the cards would look squashed or stretched.</summary>
    public const float ElevationToleranceDegrees = 10f;

    /// <summary>Models baked per <see cref="Step"/>: a few milliseconds a frame on a software rasteriser.</summary>
    public const int ModelsPerStep = 3;

    private readonly Action<RenderTexture2D, Vector3, Camera3D, int> m_bake;
    private RenderTexture2D m_plain;
    private RenderTexture2D m_white;
    private bool m_created;

    /// <param name="bake">Draws one model's block (by block index) into a target with a team colour and the bake camera.</param>
    public ImpostorAtlas(ImpostorLayout layout, Action<RenderTexture2D, Vector3, Camera3D, int> bake)
    {
        Layout = layout;
        m_bake = bake;
    }

    /// <summary>Blocks baked so far, from block 0.</summary>
    public int Baked { get; private set; }

    public bool Complete => Baked >= Layout.Models;

    public bool IsBaked(int block) => block < Baked;

    /// <summary>
    /// One step of the bake, outside any other drawing: the first makes the textures, each later
    /// one bakes the next few models. Returns whether anything was left to do.
    /// </summary>
    public bool Step()
    {
        if (Complete)
            return false;
        if (!m_created)
        {
            int width = Layout.CellsAcross * CellPixels;
            int height = Layout.CellsDown * CellPixels;
            m_plain = Raylib.LoadRenderTexture(width, height);
            m_white = Raylib.LoadRenderTexture(width, height);
            foreach (RenderTexture2D target in (ReadOnlySpan<RenderTexture2D>)[m_plain, m_white])
            {
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                Raylib.EndTextureMode();
            }
            m_created = true;
            return true;
        }
        int end = Math.Min(Layout.Models, Baked + ModelsPerStep);
        Camera3D camera = BakeCamera(Layout);
        foreach ((RenderTexture2D target, Vector3 team) in (ReadOnlySpan<(RenderTexture2D, Vector3)>)[(m_plain, Vector3.Zero), (m_white, Vector3.One)])
        {
            Raylib.BeginTextureMode(target);
            Raylib.BeginMode3D(camera);
            // Coverage goes into the alpha as it is, not blended with the cleared texels.
            Rlgl.DisableColorBlend();
            for (int block = Baked; block < end; block++)
                m_bake(target, team, camera, block);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        Baked = end;
        return true;
    }

    public ImpostorLayout Layout { get; }
    public Texture2D Plain => m_plain.Texture;
    public Texture2D White => m_white.Texture;

    /// <summary>Camera looking along +Z from <see cref="ElevationDegrees"/>, one world unit per cell.</summary>
    private static Camera3D BakeCamera(ImpostorLayout layout)
    {
        Vector3 forward = BakeForward;
        return new Camera3D
        {
            Position = -forward * 100f,
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = layout.CellsDown,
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
    /// The world position that the bake camera shows at the centre of a cell: the camera's right
    /// and up from the atlas centre.
    /// </summary>
    public static Vector3 CellCentre(ImpostorLayout layout, int cell)
    {
        (Vector3 right, Vector3 up) = Axes(BakeForward, Vector3.UnitY);
        int row = cell / layout.CellsAcross;
        int col = cell % layout.CellsAcross;
        float x = col + 0.5f - layout.CellsAcross * 0.5f;
        float y = row + 0.5f - layout.CellsDown * 0.5f;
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
        if (!m_created)
            return;
        Raylib.UnloadRenderTexture(m_plain);
        Raylib.UnloadRenderTexture(m_white);
        m_created = false;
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
