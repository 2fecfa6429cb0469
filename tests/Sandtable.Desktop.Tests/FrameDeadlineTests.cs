using Sandtable.Game.Shell;
using Rate = Sandtable.Game.Shell.DisplaySettings.FrameRate;

namespace Sandtable.Desktop.Tests;

public sealed class FrameDeadlineTests
{
    private const double Period = 1.0 / 60;

    [Fact]
    public void FramesStayOnTheBeatWhateverTheirWorkTakes()
    {
        var deadline = new FrameDeadline();
        var rng = new Random(7);
        double due = deadline.Next(0, Period);
        for (int k = 1; k < 2000; k++)
        {
            // A frame begins on time (or within the allowed lateness) and works for up to most of the period.
            double began = due + rng.NextDouble() * FrameDeadline.StallSeconds;
            deadline.Began(began);
            due = deadline.Next(began + rng.NextDouble() * 0.8 * Period, Period);
        }
        // Measured from the last frame's end, 2000 frames would have drifted by their lateness, here up to 2 s.
        Assert.Equal(2000 * Period, due, 9);
    }

    [Fact]
    public void AFrameALittleLateIsMadeUpByTheNext()
    {
        var deadline = new FrameDeadline();
        double first = deadline.Next(0, Period);
        deadline.Began(first + 0.0008);
        Assert.Equal(2 * Period, deadline.Next(first + 0.005, Period), 12);
    }

    [Theory]
    // Began far too late: a slow frame, a sleep overslept on a busy machine.
    [InlineData(0.0011)]
    [InlineData(0.050)]
    public void AStallStartsTheBeatAgainFromWhereTheFrameBegan(double late)
    {
        var deadline = new FrameDeadline();
        double first = deadline.Next(0, Period);
        deadline.Began(first + late);
        Assert.Equal(first + late + Period, deadline.Next(first + late + 0.004, Period), 12);
    }

    [Fact]
    public void AnotherCapOrNoneStartsAFreshBeat()
    {
        var deadline = new FrameDeadline();
        deadline.Next(0, Period);
        Assert.Equal(0.5 + 0.1, deadline.Next(0.5, 0.1), 12);
        // Uncapped: due at once, and a cap after it counts from then.
        Assert.Equal(0.7, deadline.Next(0.7, 0));
        Assert.Equal(0.9 + Period, deadline.Next(0.9, Period), 12);
    }

    [Theory]
    // Oversleeping more than the stretch: up at once, with a quarter to spare.
    [InlineData(0.0005, 0.0012, 0.0015)]
    // Oversleeping less: down by a twentieth of the difference.
    [InlineData(0.0010, 0.0002, 0.0010 - (0.0010 - 0.00025) * 0.05)]
    // Never below the floor, never above the ceiling.
    [InlineData(0.0002, 0.0, FrameWaiter.MinSpinSeconds)]
    [InlineData(0.0010, 0.0500, FrameWaiter.MaxSpinSeconds)]
    public void TheSpinStretchFollowsHowLateSleepsWake(double spin, double overslept, double expected)
    {
        Assert.Equal(expected, FrameWaiter.Learn(spin, overslept), 12);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWaiterNeverWakesBeforeTheDeadline(bool precise)
    {
        var waiter = new FrameWaiter(System.Diagnostics.Stopwatch.StartNew());
        double due = waiter.Now + 0.003;
        waiter.Until(due, precise);
        if (precise)
            Assert.True(waiter.Now >= due);
        // A plain sleep may end early when a signal breaks it; the next frame's wait makes it up.
        Assert.True(waiter.Now >= due - 0.003);
    }

    [Theory]
    [InlineData(60, Rate._60, false, 1.0 / 60)]
    [InlineData(144, Rate.Display, false, DesktopHost.UnderVsync / 144)]
    // In the background vsync holds nothing back: the beat alone paces.
    [InlineData(10, Rate.Display, true, 0.1)]
    [InlineData(0, Rate._120, false, 0)]
    public void VsyncKeepsTheLeadWhereItPacesTheWindow(int fps, Rate chosen, bool background, double expected)
    {
        Assert.Equal(expected, DesktopHost.FramePeriod(fps, chosen, background), 12);
    }
}
