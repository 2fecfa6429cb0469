namespace Sandtable.Engine.Ui;

/// <summary>
/// How large type is drawn on screen: never below a size that still reads, however small the
/// window or however tight the box it is shrunk to fit. An animated scale of the widget still
/// shrinks it (a pop-in grows from nothing).
/// </summary>
public static class TextSizing
{
    /// <summary>Smallest type, in window pixels, the interface draws at rest.</summary>
    public const float MinPixels = 12f;

    /// <summary>A widget scaled down to this or more is styled, not animating: its type keeps the whole least size.</summary>
    public const float RestScale = 0.5f;

    /// <summary>
    /// The drawn size in window pixels: <paramref name="requested"/> (the text's size on screen),
    /// cut to <paramref name="fit"/> (what its box allows; infinity for no limit), but never below
    /// <see cref="MinPixels"/>; only a widget scaled below <see cref="RestScale"/> (the widget's own and
    /// its parents' scale, <paramref name="frameScale"/>: an animation in flight) lowers that floor with it.
    /// </summary>
    public static float Drawn(float requested, float fit, float frameScale)
    {
        float floor = MinPixels * Math.Clamp(frameScale / RestScale, 0f, 1f);
        return MathF.Max(MathF.Min(requested, fit), floor);
    }
}
