using Raylib_cs;

namespace Sandtable.Desktop;

/// <summary>
/// A texture's mipmaps made on the CPU, on any thread, down to 1×1: the levels the driver would
/// make, without its cost on the window's thread (a software rasteriser compiles a blit program
/// the first time it makes mipmaps for a format, about 60–90 ms each). Each pixel blends its 2×2
/// as the software rasteriser's filter does, across then down, each half rounding up, so the
/// picture comes out the same to the bit.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain for a picture of this size, the picture itself included.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>Bytes of the whole chain of 8-bit channels.</summary>
    public static long Bytes(int width, int height, int channels)
    {
        long total = 0;
        for (int level = 0, w = width, h = height; level < Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        return total;
    }

    /// <summary>
    /// Fills every level after the first in <paramref name="chain"/>, whose start holds the
    /// picture (<paramref name="channels"/> bytes a pixel, rows packed) and which is
    /// <see cref="Bytes"/> long. A single row or column stands in for its own pair.
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (chain.Length < Bytes(width, height, channels))
            throw new ArgumentException("the buffer is shorter than the chain", nameof(chain));
        int offset = 0;
        int w = width, h = height;
        for (int level = 1; level < Levels(width, height); level++)
        {
            int size = w * h * channels;
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.Slice(offset, size), w, h, chain.Slice(offset + size, nw * nh * channels), nw, nh, channels);
            offset += size;
            w = nw;
            h = nh;
        }
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int channels)
    {
        int stride = w * channels;
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            var row0 = src.Slice(y0 * stride, stride);
            var row1 = src.Slice(y1 * stride, stride);
            var outRow = dst.Slice(y * nw * channels, nw * channels);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1) * channels, x1 = Math.Min(2 * x + 1, w - 1) * channels;
                for (int c = 0; c < channels; c++)
                    outRow[x * channels + c] = Blend(row0[x0 + c], row0[x1 + c], row1[x0 + c], row1[x1 + c]);
            }
        }
    }

    /// <summary>Two halves blended across, then the two results down, each rounding half up.</summary>
    internal static byte Blend(int topLeft, int topRight, int bottomLeft, int bottomRight) =>
        (byte)((((topLeft + topRight + 1) >> 1) + ((bottomLeft + bottomRight + 1) >> 1) + 1) >> 1);

    /// <summary>
    /// A copy of <paramref name="image"/> (8-bit grey, grey-alpha or RGBA, one level) with its whole
    /// chain, in memory raylib frees with the image; the original is left as it is.
    /// </summary>
    public static unsafe Image WithMipmaps(Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new NotSupportedException($"no mipmaps on the CPU for {image.Format}"),
        };
        if (image.Mipmaps != 1)
            throw new ArgumentException("the image already has mipmaps", nameof(image));
        long bytes = Bytes(image.Width, image.Height, channels);
        byte* data = (byte*)Raylib.MemAlloc((uint)bytes);
        var chain = new Span<byte>(data, checked((int)bytes));
        new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels).CopyTo(chain);
        Fill(chain, image.Width, image.Height, channels);
        return new Image
        {
            Data = data,
            Width = image.Width,
            Height = image.Height,
            Mipmaps = Levels(image.Width, image.Height),
            Format = image.Format,
        };
    }
}
