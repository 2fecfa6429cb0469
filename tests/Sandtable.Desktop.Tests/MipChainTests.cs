namespace Sandtable.Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 2, 2, 4 + 1)]
    [InlineData(3, 1, 2, 3 + 1)]
    [InlineData(4, 2, 3, 8 + 2 + 1)]
    [InlineData(512, 512, 10, 349525)]
    [InlineData(4096, 2048, 13, 11184811)]
    public void AChainGoesDownToOnePixel(int width, int height, int levels, long pixels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(pixels * 2, MipChain.Bytes(width, height, 2));
    }

    [Theory]
    // Across, then down, each half rounding up: a quarter of a step rounds up, as the driver's own levels do.
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 1, 1)]
    [InlineData(0, 1, 1, 0, 1)]
    [InlineData(255, 254, 0, 0, 128)]
    [InlineData(255, 255, 255, 255, 255)]
    [InlineData(10, 20, 30, 40, 25)]
    public void APixelBlendsTheFourBelowIt(int topLeft, int topRight, int bottomLeft, int bottomRight, int expected)
    {
        byte[] chain = new byte[MipChain.Bytes(2, 2, 1)];
        new[] { (byte)topLeft, (byte)topRight, (byte)bottomLeft, (byte)bottomRight }.CopyTo(chain, 0);

        MipChain.Fill(chain, 2, 2, 1);

        Assert.Equal(expected, chain[4]);
    }

    [Fact]
    public void EveryLevelIsMadeFromTheOneAbove()
    {
        // 4×2 grey halves to 2×1, then to 1×1 from that level, not from the picture.
        byte[] chain = new byte[MipChain.Bytes(4, 2, 1)];
        new byte[] { 0, 0, 200, 200, 0, 0, 200, 202 }.CopyTo(chain, 0);

        MipChain.Fill(chain, 4, 2, 1);

        Assert.Equal(new byte[] { 0, 201, 101 }, chain[8..]);
    }

    [Fact]
    public void ChannelsStayApartAndASingleRowPairsWithItself()
    {
        // 3×1 grey-alpha halves to 1×1 from the first two columns, the one row standing in for two.
        byte[] chain = new byte[MipChain.Bytes(3, 1, 2)];
        new byte[] { 255, 0, 255, 100, 255, 200 }.CopyTo(chain, 0);

        MipChain.Fill(chain, 3, 1, 2);

        Assert.Equal(new byte[] { 255, 50 }, chain[6..]);
    }

    [Fact]
    public void AShortBufferIsRefused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Fill(new byte[4], 2, 2, 1));
}
