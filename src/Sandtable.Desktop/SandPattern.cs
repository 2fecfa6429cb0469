using Raylib_cs;

namespace Sandtable.Desktop;

/// <summary>
/// The sand's texture: soft value noise in two octaves plus fine grain around one base colour. It is a
/// pure function of position, so the table looks the same every run and never touches the game's generator.
/// </summary>
internal static class SandPattern
{
    public static Color[] Pixels(int size, Color baseColour)
    {
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float n = 0.6f * ValueNoise(x, y, 64, size) + 0.4f * ValueNoise(x, y, 16, size);
                float shade = 0.9f + 0.16f * n + 0.05f * (Lattice(x + 1000, y + 2000) - 0.5f);
                pixels[y * size + x] = new Color(Scale(baseColour.R, shade), Scale(baseColour.G, shade), Scale(baseColour.B, shade), (byte)255);
            }
        }
        return pixels;
    }

    private static byte Scale(byte channel, float factor) => (byte)Math.Clamp(channel * factor, 0f, 255f);

    /// <summary>Smooth noise in [0, 1] that wraps at <paramref name="size"/>, so the texture tiles without seams.</summary>
    private static float ValueNoise(int x, int y, int cell, int size)
    {
        int cells = size / cell;
        int cx = x / cell;
        int cy = y / cell;
        float fx = Smooth((x % cell) / (float)cell);
        float fy = Smooth((y % cell) / (float)cell);
        float a = Lattice(cx % cells, cy % cells);
        float b = Lattice((cx + 1) % cells, cy % cells);
        float c = Lattice(cx % cells, (cy + 1) % cells);
        float d = Lattice((cx + 1) % cells, (cy + 1) % cells);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    private static float Lattice(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
