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

    /// <summary>
    /// The drawn size in window pixels: <paramref name="requested"/> (the text's size on screen),
    /// cut to <paramref name="fit"/> (what its box allows; infinity for no limit), but never below
    /// <see cref="MinPixels"/> times <paramref name="frameScale"/> (the widget's own and its parents' scale).
    /// </summary>
    public static float Drawn(float requested, float fit, float frameScale)
    {
        float floor = MinPixels * MathF.Max(0f, frameScale);
        return MathF.Max(MathF.Min(requested, fit), floor);
    }
}
