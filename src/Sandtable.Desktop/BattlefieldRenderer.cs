using System.Numerics;
using Raylib_cs;
using Sandtable.Game.Config;

namespace Sandtable.Desktop;

/// <summary>
/// Draws the sand table: a textured sand field inside a wooden frame, the two grids as tiles in
/// their team colours, and corner banners, seen from behind the player's army.
/// </summary>
internal sealed class BattlefieldRenderer : IDisposable
{
    public static readonly Color Background = new(38, 44, 52, 255);
    public static readonly Color Sand = new(214, 190, 142, 255);
    public static readonly Color PlayerColour = new(52, 128, 236, 255);
    public static readonly Color EnemyColour = new(214, 72, 62, 255);

    private const int TextureSize = 512;
    private const float Margin = 5f;
    private const float FrameWidth = 1.6f;
    private const float FrameHeight = 0.9f;

    private static readonly Color s_wood = new(120, 78, 46, 255);
    private static readonly Color s_woodTop = new(150, 102, 62, 255);

    private readonly BattleZoneProp m_zone;
    private Texture2D m_sandTexture;
    private Model m_sand;
    private Camera3D m_camera;

    /// <param name="sand">The sand's picture from <see cref="PrepareSand"/>, made ahead on another thread; made here when null. Taken over and freed.</param>
    public BattlefieldRenderer(BattleZoneProp zone, Image? sand = null)
    {
        m_zone = zone;
        SandWidth = GridWidth + Margin * 2f;
        SandDepth = FieldDepth + Margin * 2f;

        // A near plane of 1 instead of raylib's 0.01 gives the depth buffer the precision to keep thin layers apart at this distance.
        Rlgl.SetClipPlanes(1.0, 400.0);
        Image picture = sand ?? PrepareSand();
        m_sandTexture = Raylib.LoadTextureFromImage(picture);
        Raylib.UnloadImage(picture);
        Raylib.SetTextureFilter(m_sandTexture, TextureFilter.Trilinear);

        m_sand = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(SandWidth, SandDepth, 1, 1));
        Raylib.SetMaterialTexture(ref m_sand, 0, MaterialMapIndex.Albedo, ref m_sandTexture);

        m_camera = new Camera3D
        {
            Position = new Vector3(0f, 60f, -50f),
            Target = new Vector3(0f, 0f, -1.5f),
            Up = Vector3.UnitY,
            FovY = 42f,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>The sand's texture with its mipmaps, made without the window: any thread may call it.</summary>
    public static unsafe Image PrepareSand()
    {
        Color[] pixels = SandPattern.Pixels(TextureSize, Sand);
        fixed (Color* first = pixels)
        {
            var image = new Image { Data = first, Width = TextureSize, Height = TextureSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return MipChain.WithMipmaps(image);
        }
    }

    public float SandWidth { get; }
    public float SandDepth { get; }

    private float GridWidth => m_zone.unit * m_zone.xNum;
    private float GridDepth => m_zone.unit * m_zone.zNum;

    /// <summary>From the back edge of the player's grid to the back edge of the enemy's.</summary>
    private float FieldDepth => Anchor(false).Z - Anchor(true).Z + GridDepth * 2f - m_zone.unit;

    private Vector3 Anchor(bool local) => (local ? m_zone.myPos : m_zone.enemyPos)?.WorldPosition ?? Vector3.Zero;

    /// <summary>Halfway between row 0 and the last row of a grid.</summary>
    private Vector3 GridCentre(bool local)
    {
        Vector3 anchor = Anchor(local);
        float half = m_zone.unit * (m_zone.zNum - 1) * 0.5f;
        return new Vector3(anchor.X, anchor.Y, local ? anchor.Z - half : anchor.Z + half);
    }

    public Camera3D Camera { get => m_camera; set => m_camera = value; }

    /// <summary>Widens the view for windows squatter than portrait so the whole width of the table stays in frame.</summary>
    public void FitTo(int width, int height)
    {
        float aspect = height > 0 ? (float)width / height : 0.5625f;
        m_camera.FovY = aspect >= 0.5625f ? 42f : 42f * 0.5625f / aspect;
    }

    /// <summary>The room behind the table: a dim gradient, lighter towards the top like a lamp-lit wall.</summary>
    public static void DrawBackdrop(int width, int height)
    {
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(70, 78, 92, 255), new Color(24, 26, 32, 255));
    }

    public void Draw()
    {
        Raylib.BeginMode3D(m_camera);
        DrawFrame();
        Raylib.DrawModel(m_sand, Vector3.Zero, 1f, Color.White);
        DrawEdgeShade();
        DrawCentreLine();
        // The player's grid is the zone's grid picture, which the game hides outside army building.
        if (m_zone.quadUnit?.ActiveInHierarchy ?? true)
            DrawGrid(local: true, PlayerColour);
        DrawGrid(local: false, EnemyColour);
        DrawBanners();
        Raylib.EndMode3D();
    }

    private void DrawFrame()
    {
        float w = SandWidth * 0.5f + FrameWidth * 0.5f;
        float d = SandDepth * 0.5f + FrameWidth * 0.5f;
        float outerW = SandWidth + FrameWidth * 2f;
        float y = FrameHeight * 0.5f - FrameHeight + 0.12f;
        // The rails: darker body, lighter top so the frame reads as wood with some depth.
        DrawRail(new Vector3(0f, y, -d), new Vector3(outerW, FrameHeight, FrameWidth));
        DrawRail(new Vector3(0f, y, d), new Vector3(outerW, FrameHeight, FrameWidth));
        DrawRail(new Vector3(-w, y, 0f), new Vector3(FrameWidth, FrameHeight, SandDepth));
        DrawRail(new Vector3(w, y, 0f), new Vector3(FrameWidth, FrameHeight, SandDepth));
    }

    private static void DrawRail(Vector3 centre, Vector3 size)
    {
        Raylib.DrawCubeV(centre, size, s_wood);
        Vector3 top = new(centre.X, centre.Y + size.Y * 0.5f + 0.01f, centre.Z);
        Raylib.DrawCubeV(top, new Vector3(size.X - 0.2f, 0.02f, size.Z - 0.2f), s_woodTop);
    }

    /// <summary>A soft darkening along the inside of the frame, as if the rails shaded the sand.</summary>
    private void DrawEdgeShade()
    {
        float hw = SandWidth * 0.5f;
        float hd = SandDepth * 0.5f;
        for (int band = 0; band < 3; band++)
        {
            float inset = 0.35f * band;
            float width = 0.35f;
            var shade = new Color(60, 40, 20, 60 - band * 18);
            float y = 0.01f + band * 0.001f;
            Raylib.DrawCubeV(new Vector3(0f, y, -hd + inset + width * 0.5f), new Vector3(SandWidth, 0.001f, width), shade);
            Raylib.DrawCubeV(new Vector3(0f, y, hd - inset - width * 0.5f), new Vector3(SandWidth, 0.001f, width), shade);
            Raylib.DrawCubeV(new Vector3(-hw + inset + width * 0.5f, y, 0f), new Vector3(width, 0.001f, SandDepth), shade);
            Raylib.DrawCubeV(new Vector3(hw - inset - width * 0.5f, y, 0f), new Vector3(width, 0.001f, SandDepth), shade);
        }
    }

    private void DrawCentreLine()
    {
        float half = SandWidth * 0.5f - 1f;
        const float dash = 1.2f;
        var colour = new Color(150, 126, 88, 200);
        for (float x = -half; x < half; x += dash * 2f)
            Raylib.DrawCubeV(new Vector3(x + dash * 0.5f, 0.02f, 0f), new Vector3(dash, 0.02f, 0.18f), colour);
    }

    private void DrawGrid(bool local, Color team)
    {
        float unit = m_zone.unit;
        int xNum = m_zone.xNum;
        var fill = new Color(team.R, team.G, team.B, (byte)70);
        var edge = new Color((byte)(team.R * 3 / 4), (byte)(team.G * 3 / 4), (byte)(team.B * 3 / 4), (byte)255);
        for (int slot = 0; slot < m_zone.SlotCount; slot++)
        {
            Vector3 c = m_zone.GetUnitPos(slot, local);
            // Alternate shades like a board so single cells can be told apart.
            int column = slot % xNum;
            int row = slot / xNum;
            byte alpha = (byte)(((column + row) & 1) == 0 ? 160 : 115);
            Raylib.DrawCubeV(c + new Vector3(0f, 0.03f, 0f), new Vector3(unit - 0.3f, 0.02f, unit - 0.3f),
                new Color(fill.R, fill.G, fill.B, alpha));
        }
        Vector3 centre = GridCentre(local);
        float hw = GridWidth * 0.5f;
        float hd = GridDepth * 0.5f;
        const float line = 0.12f;
        for (int i = 0; i <= xNum; i++)
        {
            float x = centre.X - hw + unit * i;
            Raylib.DrawCubeV(new Vector3(x, 0.05f, centre.Z), new Vector3(line, 0.03f, GridDepth + line), edge);
        }
        for (int i = 0; i <= m_zone.zNum; i++)
        {
            float z = centre.Z - hd + unit * i;
            Raylib.DrawCubeV(new Vector3(centre.X, 0.05f, z), new Vector3(GridWidth + line, 0.03f, line), edge);
        }
    }

    private void DrawBanners()
    {
        float x = GridWidth * 0.5f + 1.4f;
        float my = GridCentre(true).Z;
        float enemy = GridCentre(false).Z;
        DrawBanner(new Vector3(-x, 0f, my), PlayerColour, +1f);
        DrawBanner(new Vector3(x, 0f, my), PlayerColour, -1f);
        DrawBanner(new Vector3(-x, 0f, enemy), EnemyColour, +1f);
        DrawBanner(new Vector3(x, 0f, enemy), EnemyColour, -1f);
    }

    private static void DrawBanner(Vector3 foot, Color team, float side)
    {
        const float height = 4.2f;
        Raylib.DrawCylinder(foot, 0.35f, 0.45f, 0.3f, 8, s_wood);
        Raylib.DrawCylinder(foot, 0.09f, 0.09f, height, 6, new Color(90, 64, 40, 255));
        Vector3 top = foot + new Vector3(0f, height, 0f);
        Vector3 low = foot + new Vector3(0f, height - 1.4f, 0f);
        Vector3 tip = foot + new Vector3(1.6f * side, height - 0.7f, 0f);
        // Both windings so the pennant shows from either side.
        Raylib.DrawTriangle3D(top, low, tip, team);
        Raylib.DrawTriangle3D(top, tip, low, team);
    }

    public void Dispose()
    {
        Raylib.UnloadModel(m_sand);
        Raylib.UnloadTexture(m_sandTexture);
    }
}
