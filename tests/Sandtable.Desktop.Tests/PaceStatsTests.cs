namespace Sandtable.Desktop.Tests;

public sealed class PaceStatsTests
{
    [Fact]
    public void CountsIntervalsWithinAMillisecondOfThePeriod()
    {
        var stats = new PaceStats();
        stats.Cap(60, 60);
        // 16.67 ms ± 1: the edges count, a hair beyond does not.
        foreach (double ms in new[] { 16.67, 15.67, 17.66, 17.70, 15.60, 33.3, 16.0, 17.0 })
            stats.AddStart(ms, workMs: 5);
        Assert.Equal(8, stats.Frames);
        Assert.Equal(100.0 * 5 / 8, stats.StartsWithinPct, 9);
        Assert.Equal(16.67, stats.MedianMs, 9);
    }

    [Fact]
    public void OnlyFramesPacedAtThePlayersCapCount()
    {
        var stats = new PaceStats();
        stats.Cap(60, 60);
        stats.AddStart(16.7, 5);
        // In the background the window runs at 10 fps: its slow frames are not late ones.
        stats.Cap(60, 10);
        stats.AddStart(100, 5);
        stats.Cap(60, 60);
        stats.AddStart(16.6, 5);
        Assert.Equal(2, stats.Frames);
        Assert.Equal(100.0, stats.StartsWithinPct);
        // Another cap chosen starts again; an uncapped window counts nothing.
        stats.Cap(30, 30);
        Assert.Equal(0, stats.Frames);
        stats.Cap(0, 0);
        stats.AddStart(5, 1);
        Assert.Equal(0, stats.Frames);
        Assert.Equal(0, stats.StartsWithinPct);
    }

    [Fact]
    public void FramesTooHeavyForTheCapAreToldApart()
    {
        var stats = new PaceStats();
        stats.Cap(60, 60);
        stats.AddStart(16.7, workMs: 9);
        stats.AddStart(19.0, workMs: 8);
        stats.AddStart(25.0, workMs: 24);
        stats.AddStart(16.6, workMs: 10);
        Assert.Equal(50.0, stats.StartsWithinPct);
        Assert.Equal(75.0, stats.FittedPct);
        Assert.Equal(100.0 * 2 / 3, stats.FittedWithinPct, 9);
        Assert.StartsWith(PaceStats.LinePrefix + "4 frames at 60 fps: 50.0 % within 1 ms of 16.67 ms;", stats.Line(spinPct: 1));
    }
}
