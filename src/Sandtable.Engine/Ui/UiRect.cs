using System.Numerics;

namespace Sandtable.Engine.Ui;

/// <summary>An axis-aligned rectangle in canvas units, y growing downwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges inclusive on the top-left, exclusive on the bottom-right, so neighbours never share a point.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.Y >= Y && point.X < Right && point.Y < Bottom;

    /// <summary>The overlap of two rectangles (empty, with zero size, when they do not meet).</summary>
    public UiRect Intersect(UiRect other)
    {
        float x = MathF.Max(X, other.X);
        float y = MathF.Max(Y, other.Y);
        float r = MathF.Min(Right, other.Right);
        float b = MathF.Min(Bottom, other.Bottom);
        return new UiRect(x, y, MathF.Max(0f, r - x), MathF.Max(0f, b - y));
    }

    public UiRect Inset(float amount) => new(X + amount, Y + amount, MathF.Max(0f, Width - 2 * amount), MathF.Max(0f, Height - 2 * amount));
}
