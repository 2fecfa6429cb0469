using Sandtable.Desktop.Ui;

namespace Sandtable.Desktop.Tests.Ui;

public class IconBakeTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 1)]
    [InlineData(23.2f, 24)]
    [InlineData(24f, 24)]
    [InlineData(24.1f, 26)]
    [InlineData(47f, 48)]
    [InlineData(48.5f, 52)]
    [InlineData(100f, 104)]
    [InlineData(256f, 256)]
    [InlineData(256.5f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void SizesRoundUpToAFewBakedSides(float size, int bucket)
    {
        Assert.Equal(bucket, IconBake.Bucket(size));
    }

    [Fact]
    public void AGrowingIconNeverDrawsMoreThanAStepAboveItsBake()
    {
        // Drawn from a bake slightly larger, scaled down: never up, never by more than about 8 %.
        for (float size = 1f; size <= IconBake.MaxSide; size += 0.37f)
        {
            int bucket = IconBake.Bucket(size);
            Assert.True(bucket >= size - 0.01f, $"{size} baked at {bucket}");
            Assert.True(bucket <= size * 1.09f + 1f, $"{size} baked at {bucket}");
        }
    }

    [Fact]
    public void ASizeIsSteadyOnlyOverFramesRunning()
    {
        (int, int) asked = default;
        asked = IconBake.Ask(asked, 10);
        asked = IconBake.Ask(asked, 10);
        Assert.Equal((10, 1), asked);
        asked = IconBake.Ask(asked, 11);
        asked = IconBake.Ask(asked, 12);
        Assert.Equal((12, 3), asked);
        // A frame without it (the window animating through other sizes) starts again.
        asked = IconBake.Ask(asked, 14);
        Assert.Equal((14, 1), asked);
    }

    [Fact]
    public void DownsamplingAveragesCoverageAndRestoresTheStraightColour()
    {
        // 4 x 4 premultiplied samples to 2 x 2: top-left cell half covered by red at full alpha,
        // top-right fully covered by half-transparent blue, the bottom row empty.
        var source = new byte[4 * 4 * 4];
        void Set(int x, int y, byte r, byte g, byte b, byte a)
        {
            int at = (y * 4 + x) * 4;
            (source[at], source[at + 1], source[at + 2], source[at + 3]) = (r, g, b, a);
        }
        Set(0, 0, 255, 0, 0, 255);
        Set(1, 0, 255, 0, 0, 255);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 2; x < 4; x++)
                Set(x, y, 0, 0, 100, 128);
        }

        var output = IconBake.Downsample(source, 2, 2, bottomUp: false);

        Assert.Equal(new byte[] { 255, 0, 0, 128 }, output[0..4]);
        Assert.Equal(0, output[4]);
        Assert.InRange(output[6], 198, 200);
        Assert.Equal(128, output[7]);
        // Empty texels stay transparent but take their neighbours' colour, so filtering pulls in no black.
        Assert.Equal(0, output[8 + 3]);
        Assert.Equal(0, output[12 + 3]);
        Assert.True(output[8] > 100 && output[14] > 50, "empty texels kept black");
    }

    [Fact]
    public void RowsReadBackBottomUpComeOutTopRowFirst()
    {
        var source = new byte[2 * 2 * 4];
        // The last stored row is the picture's top: make it opaque white.
        for (int i = 8; i < 16; i++)
            source[i] = 255;

        var output = IconBake.Downsample(source, 2, 1, bottomUp: true);

        Assert.Equal(255, output[3]);
        Assert.Equal(255, output[7]);
        Assert.Equal(0, output[11]);
        Assert.Equal(0, output[15]);
    }

    [Fact]
    public void ASourceTooSmallForTheSquareIsRefused()
    {
        Assert.Throws<ArgumentException>(() => IconBake.Downsample(new byte[10], 2, 2, bottomUp: false));
    }
}
