using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>Raylib drawing in window pixels for the interface: colour conversion, rounded boxes with shadows, triangles in any winding.</summary>
internal static class Shapes
{
    public const int Segments = 10;

    public static Color ToColor(UiColor c, float alpha) =>
        new(c.R, c.G, c.B, (byte)MathF.Round(c.A * Math.Clamp(alpha, 0f, 1f)));

    public static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>raylib's roundness: the corner radius as a share of half the shorter side.</summary>
    public static float Roundness(UiRect r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    public static void RoundedBox(UiRect r, float radius, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0)
            return;
        if (radius <= 0.5f)
            Raylib.DrawRectangleRec(ToRect(r), color);
        else
            Raylib.DrawRectangleRounded(ToRect(r), Roundness(r, radius), Segments, color);
    }

    public static void RoundedOutline(UiRect r, float radius, float width, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || width <= 0f || color.A == 0)
            return;
        // Drawn inside the edge so the outline never spills over a neighbour.
        float half = width * 0.5f;
        var inner = new UiRect(r.X + half, r.Y + half, r.Width - width, r.Height - width);
        Raylib.DrawRectangleRoundedLinesEx(ToRect(inner), Roundness(inner, MathF.Max(0f, radius - half)), Segments, width, color);
    }

    /// <summary>A soft shadow: a few widening, fainter layers below the box.</summary>
    public static void SoftShadow(UiRect r, float radius, float drop, float alpha)
    {
        if (drop <= 0f)
            return;
        for (int i = 3; i >= 1; i--)
        {
            float grow = drop * 0.35f * i;
            var layer = new UiRect(r.X - grow * 0.5f, r.Y + drop - grow * 0.25f, r.Width + grow, r.Height + grow * 0.6f);
            RoundedBox(layer, radius + grow * 0.5f, ToColor(Palette.Shadow, alpha * (0.55f / i)));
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
