/*
 * Checks ShelfPacker by the rectangles it hands out, with no texture or window involved. The first
 * test fills a packer with random squares until one is refused, then compares the accepted cells
 * with the bounds and with one another. The others cover sizes that can't be placed and the return
 * to an empty state through Reset.
 */
using Sandtable.Desktop.Ui;
using Sandtable.Engine;

namespace Sandtable.Desktop.Tests.Ui;

public class ShelfPackerTests
{
    [Fact]
    public void CellsStayInsideAndApartUntilTheTextureIsFull()
    {
        // With top set to 8 the first 8 rows are off limits, so the bounds check below wants Y of
        // at least 8 while X may start at 0.
        var packer = new ShelfPacker(256, 256, top: 8);
        // The fixed seed repeats the same sizes on each run, so a failure can be reproduced.
        var rng = new Rng(7);
        var placed = new List<(int X, int Y, int W, int H)>();
        bool full = false;
        for (int i = 0; i < 400 && !full; i++)
        {
            int side = rng.Range(4, 60);
            if (packer.TryPack(side, side, out int x, out int y))
                placed.Add((x, y, side, side));
            else
                full = true;
        }

        Assert.True(full, "never filled");
        Assert.True(placed.Count > 20, $"only {placed.Count} cells fitted");
        foreach (var a in placed)
        {
            Assert.True(a.X >= 0 && a.Y >= 8 && a.X + a.W <= 256 && a.Y + a.H <= 256, $"{a} outside");
            foreach (var b in placed)
            {
                if (a == b)
                    continue;
                // Two cells are apart when one axis alone separates them by the gap; sharing
                // columns is fine if the rows are clear.
                bool apart = a.X + a.W + ShelfPacker.Gap <= b.X || b.X + b.W + ShelfPacker.Gap <= a.X
                    || a.Y + a.H + ShelfPacker.Gap <= b.Y || b.Y + b.H + ShelfPacker.Gap <= a.Y;
                Assert.True(apart, $"{a} and {b} touch");
            }
        }
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(300, 10)]
    [InlineData(10, 300)]
    public void CellsThatCannotFitAreRefused(int width, int height)
    {
        var packer = new ShelfPacker(256, 256);
        Assert.False(packer.TryPack(width, height, out _, out _));
    }

    [Fact]
    public void ResetMakesRoomAgain()
    {
        var packer = new ShelfPacker(64, 64);
        Assert.True(packer.TryPack(60, 60, out _, out _));
        // A second 60 by 60 cell would need 120 units across or down, and the texture has 64.
        Assert.False(packer.TryPack(60, 60, out _, out _));
        packer.Reset();
        Assert.True(packer.TryPack(60, 60, out int x, out int y));
        Assert.Equal((0, 0), (x, y));
    }
}
