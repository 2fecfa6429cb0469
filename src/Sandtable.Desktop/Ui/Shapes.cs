using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>Raylib drawing in window pixels for the interface: colour conversion, rounded boxes with shadows, triangles in any winding.</summary>
internal static class Shapes
{
    public const int MaxSegments = 10;

    public static Color ToColor(UiColor c, float alpha) =>
        new(c.R, c.G, c.B, (byte)MathF.Round(c.A * Math.Clamp(alpha, 0f, 1f)));

    public static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>raylib's roundness: the corner radius as a share of half the shorter side.</summary>
    public static float Roundness(UiRect r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    /// <summary>Segments per quarter circle so the chords stay within about a third of a pixel of the arc.</summary>
    public static int Segments(float radius) =>
        radius <= 0f ? 1 : Math.Clamp((int)MathF.Ceiling(1.9f * MathF.Sqrt(radius)), 4, MaxSegments);

    /// <summary>
    /// The corner radius raylib actually draws: no more than half the shorter side, and 0 for a
    /// box with no area (a dialog scaling in from nothing, or a face smaller than its lip).
    /// </summary>
    public static float EffectiveRadius(UiRect r, float radius)
    {
        float most = MathF.Min(r.Width, r.Height) * 0.5f;
        if (!(most > 0f) || !(radius > 0f))
            return 0f;
        return MathF.Min(radius, most);
    }

    public static void RoundedBox(UiRect r, float radius, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0)
            return;
        if (radius <= 0.5f)
            Raylib.DrawRectangleRec(ToRect(r), color);
        else
            Raylib.DrawRectangleRounded(ToRect(r), Roundness(r, radius), Segments(EffectiveRadius(r, radius)), color);
    }

    /// <summary>
    /// A rounded box with a rectangular hole, for what is mostly hidden under an opaque box drawn
    /// over it: the hole is clamped to the part between the corners and left unfilled.
    /// </summary>
    public static void RoundedBox(UiRect r, float radius, Color color, UiRect hole)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0)
            return;
        Span<UiRect> bands = stackalloc UiRect[HoleBands];
        if (!CutHole(r, radius, hole, bands, out var core))
        {
            RoundedBox(r, radius, color);
            return;
        }
        float rad = core.X - r.X;
        if (rad > 0.5f)
        {
            int segments = Segments(rad);
            Raylib.DrawCircleSector(new Vector2(core.X, core.Y), rad, 180f, 270f, segments, color);
            Raylib.DrawCircleSector(new Vector2(core.Right, core.Y), rad, 270f, 360f, segments, color);
            Raylib.DrawCircleSector(new Vector2(core.Right, core.Bottom), rad, 0f, 90f, segments, color);
            Raylib.DrawCircleSector(new Vector2(core.X, core.Bottom), rad, 90f, 180f, segments, color);
        }
        for (int i = 0; i < bands.Length; i++)
        {
            if (bands[i].Width > 0f && bands[i].Height > 0f)
                Raylib.DrawRectangleRec(ToRect(bands[i]), color);
        }
    }

    public const int HoleBands = 6;

    /// <summary>
    /// Splits a rounded box less a hole into straight bands that neither overlap nor leave a seam
    /// (a translucent shadow would show either); the quarter circles round <paramref name="core"/>'s
    /// corners complete it. False when the hole, clamped to the part between the corners, is too
    /// small to be worth the extra pieces.
    /// </summary>
    public static bool CutHole(UiRect r, float radius, UiRect hole, Span<UiRect> bands, out UiRect core)
    {
        float rad = EffectiveRadius(r, radius);
        core = new UiRect(r.X + rad, r.Y + rad, r.Width - 2 * rad, r.Height - 2 * rad);
        hole = hole.Intersect(core);
        if (hole.Width * hole.Height < r.Width * r.Height * 0.25f)
            return false;
        // Top and bottom bands between the corners, then the middle band round the hole.
        bands[0] = new UiRect(core.X, r.Y, core.Width, rad);
        bands[1] = new UiRect(core.X, core.Bottom, core.Width, rad);
        bands[2] = new UiRect(r.X, core.Y, hole.X - r.X, core.Height);
        bands[3] = new UiRect(hole.Right, core.Y, r.Right - hole.Right, core.Height);
        bands[4] = new UiRect(hole.X, core.Y, hole.Width, hole.Y - core.Y);
        bands[5] = new UiRect(hole.X, hole.Bottom, hole.Width, core.Bottom - hole.Bottom);
        return true;
    }

    /// <summary>The part of a rounded box that it surely covers: its rectangle less the corners.</summary>
    public static UiRect Interior(UiRect r, float radius)
    {
        float rad = EffectiveRadius(r, radius);
        return new UiRect(r.X + rad, r.Y + rad, MathF.Max(0f, r.Width - 2 * rad), MathF.Max(0f, r.Height - 2 * rad));
    }



    public static void RoundedOutline(UiRect r, float radius, float width, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || width <= 0f || color.A == 0)
            return;
        // Drawn inside the edge so the outline never spills over a neighbour.
        float half = width * 0.5f;
        var inner = new UiRect(r.X + half, r.Y + half, r.Width - width, r.Height - width);
        if (inner.Width <= 0f || inner.Height <= 0f)
        {
            // Thinner than its own outline: all of it is edge.
            RoundedBox(r, radius, color);
            return;
        }
        float innerRadius = MathF.Max(0f, radius - half);
        Raylib.DrawRectangleRoundedLinesEx(ToRect(inner), Roundness(inner, innerRadius), Segments(EffectiveRadius(inner, innerRadius) + half), width, color);
    }

    /// <summary>
    /// A soft shadow: a few widening, fainter layers below the box. When the box drawn over it is
    /// opaque, pass <paramref name="covered"/> (its <see cref="Interior"/>) and the hidden middle is not filled.
    /// </summary>
    public static void SoftShadow(UiRect r, float radius, float drop, float alpha, UiRect covered = default)
    {
        if (drop <= 0f)
            return;
        for (int i = 3; i >= 1; i--)
        {
            float grow = drop * 0.35f * i;
            var layer = new UiRect(r.X - grow * 0.5f, r.Y + drop - grow * 0.25f, r.Width + grow, r.Height + grow * 0.6f);
            var color = ToColor(Palette.Shadow, alpha * (0.55f / i));
            if (covered.Width > 0f && covered.Height > 0f)
                RoundedBox(layer, radius + grow * 0.5f, color, covered);
            else
                RoundedBox(layer, radius + grow * 0.5f, color);
        }
    }

    /// <summary>raylib fills a triangle only in one winding; this takes either.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
            Raylib.DrawTriangle(a, c, b, color);
        else
            Raylib.DrawTriangle(a, b, c, color);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A five-pointed star.</summary>
    public static void Star(Vector2 center, float radius, Color color)
    {
        float inner = radius * 0.45f;
        for (int i = 0; i < 5; i++)
        {
            float a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
            float a1 = a0 + MathF.Tau / 10;
            float am = a0 - MathF.Tau / 10;
            var tip = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var right = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var left = center + new Vector2(MathF.Cos(am), MathF.Sin(am)) * inner;
            Triangle(center, left, tip, color);
            Triangle(center, tip, right, color);
        }
    }
}
