namespace Sandtable.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void ReportsNothingUntilHalfASecondHasPassed()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 29; i++)
            stats.Add(1 / 60.0);

        Assert.Equal(0, stats.Fps);
    }

    [Fact]
    public void AveragesTheWindowAndKeepsTheWorstFrame()
    {
        var stats = new FrameStats();
        // 0.45 s of 10 ms frames, then one 100 ms hitch closes the window: 46 frames in 0.55 s.
        for (int i = 0; i < 45; i++)
            stats.Add(0.010);
        stats.Add(0.100);

        Assert.Equal(46 / 0.55, stats.Fps, 6);
        Assert.Equal(550.0 / 46, stats.MeanMs, 6);
        Assert.Equal(100.0, stats.WorstMs, 6);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void IgnoresImpossibleFrameTimes(double bad)
    {
        var stats = new FrameStats();
        stats.Add(bad);
        stats.Add(0.6);

        Assert.Equal(1 / 0.6, stats.Fps, 6);
    }

    [Theory]
    [InlineData(0.5, 50.0)]
    [InlineData(0.99, 99.0)]
    [InlineData(1.0, 100.0)]
    [InlineData(0.0, 1.0)]
    public void ARunsPercentilesAreReadFromEveryFrame(double p, double expected)
    {
        var times = new FrameTimes();
        // Shuffled 1..100 ms, and a broken reading that counts as none.
        for (int i = 0; i < 100; i++)
            times.Add((i * 37 % 100) + 1);
        times.Add(double.NaN);
        Assert.Equal(100, times.Count);
        Assert.Equal(expected, times.Percentile(p));
    }

    [Fact]
    public void ALongRunKeepsOnlyTheLatestFrames()
    {
        var times = new FrameTimes();
        for (int i = 0; i < FrameTimes.Capacity; i++)
            times.Add(1000);
        for (int i = 0; i < FrameTimes.Capacity; i++)
            times.Add(1);
        Assert.Equal(FrameTimes.Capacity, times.Count);
        Assert.Equal(1, times.Percentile(1.0));
        Assert.Equal(0, new FrameTimes().Percentile(0.99));
    }
}
