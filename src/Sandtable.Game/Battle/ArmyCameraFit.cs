using System.Numerics;
using Sandtable.Game.Config;

namespace Sandtable.Game.Battle;

/// <summary>
/// The army screen's viewpoint, fitted to the window: the camera looks down at the player's grid
/// from behind and comes as close as it can while the whole grid (the soldiers of its far row and
/// the badges of its near row included) stays inside the band of the window that the interface
/// leaves free. Pure geometry, so the fit can be checked without a window.
/// </summary>
public static class ArmyCameraFit
{
    /// <summary>Downward tilt of the army camera, in degrees: steep enough that rows do not hide each other.</summary>
    public const float PitchDegrees = 52f;

    /// <summary>Share of the window's width kept clear at each side.</summary>
    public const float SideMargin = 0.015f;

    /// <summary>Height of the tallest soldier over the far row, in world units.</summary>
    public const float SoldierTop = 2.4f;

    /// <summary>How far the near row's badges reach in front of the grid, in cells.</summary>
    public const float BadgeReach = 0.12f;

    /// <summary>A camera pose: position and the rotation looking along +z, tilted down.</summary>
    public readonly record struct Pose(Vector3 position, Quaternion rotation);

    /// <summary>
    /// Fits the camera to the player's grid. <paramref name="freeTop"/> and <paramref name="freeBottom"/>
    /// are the free band as shares of the window's height from its top (0 &lt; top &lt; bottom ≤ 1);
    /// <paramref name="fovY"/> is the vertical field of view in degrees the host projects with.
    /// </summary>
    public static Pose Fit(BattleZoneProp zone, float aspect, float fovY, float freeTop, float freeBottom)
    {
        ArgumentNullException.ThrowIfNull(zone);
        GridBox(zone, out Vector3 min, out Vector3 max);
        return Fit(min, max, aspect, fovY, freeTop, freeBottom);
    }

    /// <summary>The same for any box on the table: x centred on the camera, z from near (min) to far (max).</summary>
    public static Pose Fit(Vector3 min, Vector3 max, float aspect, float fovY, float freeTop, float freeBottom)
    {
        aspect = aspect > 0.05f ? aspect : 0.5625f;
        freeTop = Math.Clamp(freeTop, 0f, 0.95f);
        freeBottom = Math.Clamp(freeBottom, freeTop + 0.05f, 1f);
        var lens = new Lens(PitchDegrees, fovY, aspect);
        float cx = (min.X + max.X) * 0.5f;
        float centre = (freeTop + freeBottom) * 0.5f;

        // The closest distance at which the box fits the band; fitting is monotonic in distance.
        float near = 1f;
        float far = 2000f;
        for (int i = 0; i < 40; i++)
        {
            float d = (near + far) * 0.5f;
            if (Fits(lens, min, max, cx, d, Aim(lens, min, max, cx, d, centre), freeTop, freeBottom))
                far = d;
            else
                near = d;
        }
        Vector3 aim = new(cx, 0f, Aim(lens, min, max, cx, far, centre));
        return new Pose(aim - lens.forward * far, lens.rotation);
    }

    /// <summary>Where a world point shows, as shares of the window (x from the left, y from the top), from a pose.</summary>
    public static Vector2 ToWindow(Pose pose, float aspect, float fovY, Vector3 point)
    {
        var lens = new Lens(PitchDegrees, fovY, aspect);
        return lens.Project(pose.position, point);
    }

    /// <summary>The box to keep in view: the grid's cells, the soldiers over the far row, the badges over the near one.</summary>
    public static void GridBox(BattleZoneProp zone, out Vector3 min, out Vector3 max)
    {
        float unit = zone.unit;
        Vector3 first = zone.GetUnitPos(0, true);
        Vector3 last = zone.GetUnitPos(zone.SlotCount - 1, true);
        float half = unit * 0.5f;
        min = new Vector3(Math.Min(first.X, last.X) - half, 0f, Math.Min(first.Z, last.Z) - half - unit * BadgeReach);
        max = new Vector3(Math.Max(first.X, last.X) + half, SoldierTop, Math.Max(first.Z, last.Z) + half);
    }

    // The aim point's z that centres the box's picture in the band, at distance d.
    private static float Aim(in Lens lens, Vector3 min, Vector3 max, float cx, float d, float centre)
    {
        float lo = min.Z - 200f;
        float hi = max.Z + 200f;
        for (int i = 0; i < 40; i++)
        {
            float z = (lo + hi) * 0.5f;
            Bounds(lens, min, max, cx, d, z, out _, out float top, out _, out float bottom);
            // Aiming further ahead moves the picture down the window.
            if ((top + bottom) * 0.5f < centre)
                lo = z;
            else
                hi = z;
        }
        return (lo + hi) * 0.5f;
    }

    private static bool Fits(in Lens lens, Vector3 min, Vector3 max, float cx, float d, float aimZ, float freeTop, float freeBottom)
    {
        if (!Bounds(lens, min, max, cx, d, aimZ, out float left, out float top, out float right, out float bottom))
            return false;
        return left >= SideMargin && right <= 1f - SideMargin && top >= freeTop && bottom <= freeBottom;
    }

    // The window rectangle the box's eight corners cover; false when a corner is behind the camera.
    private static bool Bounds(in Lens lens, Vector3 min, Vector3 max, float cx, float d, float aimZ,
        out float left, out float top, out float right, out float bottom)
    {
        Vector3 eye = new Vector3(cx, 0f, aimZ) - lens.forward * d;
        left = top = float.MaxValue;
        right = bottom = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (Vector3.Dot(corner - eye, lens.forward) <= 0.01f)
                return false;
            Vector2 p = lens.Project(eye, corner);
            left = Math.Min(left, p.X);
            right = Math.Max(right, p.X);
            top = Math.Min(top, p.Y);
            bottom = Math.Max(bottom, p.Y);
        }
        return true;
    }

    private readonly struct Lens
    {
        public readonly Vector3 forward;
        public readonly Vector3 up;
        public readonly Quaternion rotation;
        private readonly float m_tanY;
        private readonly float m_tanX;

        public Lens(float pitchDegrees, float fovY, float aspect)
        {
            float p = pitchDegrees * MathF.PI / 180f;
            forward = new Vector3(0f, -MathF.Sin(p), MathF.Cos(p));
            up = new Vector3(0f, MathF.Cos(p), MathF.Sin(p));
            rotation = SoldierUnit.LookRotation(forward, Quaternion.Identity);
            m_tanY = MathF.Tan(Math.Clamp(fovY, 5f, 170f) * MathF.PI / 360f);
            m_tanX = m_tanY * aspect;
        }

        // Looking along +z, the world's +x is on the window's left.
        public Vector2 Project(Vector3 eye, Vector3 point)
        {
            Vector3 v = point - eye;
            float z = Math.Max(Vector3.Dot(v, forward), 1e-4f);
            float x = -v.X / (z * m_tanX);
            float y = Vector3.Dot(v, up) / (z * m_tanY);
            return new Vector2(0.5f + x * 0.5f, 0.5f - y * 0.5f);
        }
    }
}
