namespace Sandtable.Desktop.Ui;

/// <summary>
/// The pixel side of baked icons and the filtering of a supersampled bake down to the texels the
/// atlas keeps.
/// </summary>
internal static class IconBake
{
    /// <summary>Each atlas texel is the mean of this many samples a side.</summary>
    public const int Supersample = 4;

    /// <summary>Room round the unit square, for crowns and shadows that reach past it.</summary>
    public const float Margin = 1.5f;

    /// <summary>Icons larger than this on screen are painted directly.</summary>
    public const int MaxSide = 256;

    /// <summary>
    /// The baked size for an icon drawn <paramref name="size"/> pixels wide: whole pixels, rounded up
    /// to a coarser step as icons grow, so a scale animation reuses a few bakes rather than baking
    /// every frame. Zero when the icon is too small to draw or too large to keep.
    /// </summary>
    public static int Bucket(float size)
    {
        if (!(size >= 1f) || size > MaxSide)
            return 0;
        int step = size < 24f ? 1 : size < 48f ? 2 : size < 96f ? 4 : 8;
        return Math.Min(MaxSide, (int)MathF.Ceiling(size / step - 0.001f) * step);
    }

    /// <summary>
    /// Counts the frames running that a size has been asked for: asking twice in a frame counts
    /// once, and a frame without it starts the count again.
    /// </summary>
    public static (int LastFrame, int Frames) Ask((int LastFrame, int Frames) asked, int frame)
    {
        if (asked.Frames > 0 && asked.LastFrame == frame)
            return asked;
        return (frame, asked.Frames > 0 && asked.LastFrame == frame - 1 ? asked.Frames + 1 : 1);
    }

    /// <summary>Texels a side of the atlas cell for a bucket: the icon and its margin.</summary>
    public static int CellSide(int bucket) => (int)MathF.Ceiling(bucket * Margin);

    /// <summary>
    /// Filters a supersampled square of premultiplied RGBA (rows stored bottom-up when
    /// <paramref name="bottomUp"/>, as GL reads them back) to straight RGBA of side
    /// <paramref name="side"/>, top row first. Transparent texels take the colour of their visible
    /// neighbours so filtering at the icon's edge never pulls in black.
    /// </summary>
    public static byte[] Downsample(ReadOnlySpan<byte> source, int side, int factor, bool bottomUp)
    {
        int sourceSide = side * factor;
        if (side <= 0 || factor <= 0 || source.Length < sourceSide * sourceSide * 4)
            throw new ArgumentException("The source does not hold a square of that size.", nameof(source));
        var output = new byte[side * side * 4];
        int samples = factor * factor;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < factor; sy++)
                {
                    int row = y * factor + sy;
                    if (bottomUp)
                        row = sourceSide - 1 - row;
                    int at = (row * sourceSide + x * factor) * 4;
                    for (int sx = 0; sx < factor; sx++, at += 4)
                    {
                        r += source[at];
                        g += source[at + 1];
                        b += source[at + 2];
                        a += source[at + 3];
                    }
                }
                int o = (y * side + x) * 4;
                if (a == 0)
                    continue;
                // Mean premultiplied colour over mean alpha is the straight colour.
                output[o] = (byte)Math.Min(255, (r * 255 + a / 2) / a);
                output[o + 1] = (byte)Math.Min(255, (g * 255 + a / 2) / a);
                output[o + 2] = (byte)Math.Min(255, (b * 255 + a / 2) / a);
                output[o + 3] = (byte)((a + samples / 2) / samples);
            }
        }
        Bleed(output, side);
        return output;
    }

    private static void Bleed(byte[] rgba, int side)
    {
        var source = (byte[])rgba.Clone();
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                int o = (y * side + x) * 4;
                if (source[o + 3] != 0)
                    continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= side || ny >= side)
                            continue;
                        int q = (ny * side + nx) * 4;
                        if (source[q + 3] == 0)
                            continue;
                        r += source[q];
                        g += source[q + 1];
                        b += source[q + 2];
                        n++;
                    }
                }
                if (n == 0)
                    continue;
                rgba[o] = (byte)(r / n);
                rgba[o + 1] = (byte)(g / n);
                rgba[o + 2] = (byte)(b / n);
            }
        }
    }
}
