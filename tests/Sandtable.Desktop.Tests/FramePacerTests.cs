/*
 * Checks the decisions FramePacer makes about how often to run and draw. The target rate, the
 * display rate and the stillness test are static and depend only on their arguments. Background
 * and ShouldDraw belong to an instance and remember earlier calls, focus in the one and time since
 * the last drawing in the other, so the order of calls in their tests matters.
 */
using Sandtable.Game.Shell;
using Rate = Sandtable.Game.Shell.DisplaySettings.FrameRate;

namespace Sandtable.Desktop.Tests;

public sealed class FramePacerTests
{
    /// <summary>
    /// An expected 0 means no cap. A choice of 120 on a 60 Hz display gives 0, yet in the
    /// background that same choice is held to BackgroundFps.
    /// </summary>
    [Theory]
    [InlineData(false, Rate.Display, 144, false, 144)]
    [InlineData(false, Rate.Display, 60, true, FramePacer.BackgroundFps)]
    [InlineData(false, Rate._30, 144, false, 30)]
    [InlineData(false, Rate._60, 144, true, FramePacer.BackgroundFps)]
    [InlineData(false, Rate._120, 60, false, 0)]
    [InlineData(false, Rate._120, 60, true, FramePacer.BackgroundFps)]
    // A fixed-frame run races whatever the window's state.
    [InlineData(true, Rate.Display, 60, true, 0)]
    public void TheTargetRateFollowsTheChoiceTheDisplayAndTheWindowsState(bool fixedRun, Rate chosen, int displayHz, bool background, int expected)
    {
        Assert.Equal(expected, FramePacer.TargetFps(fixedRun, chosen, displayHz, background));
    }

    /// <summary>
    /// Zero, negative and absurdly high reports all count as unknown; 75 is believed as it is.
    /// </summary>
    [Theory]
    [InlineData(0, FramePacer.FallbackDisplayHz)]
    [InlineData(-1, FramePacer.FallbackDisplayHz)]
    [InlineData(75, 75)]
    [InlineData(100000, FramePacer.FallbackDisplayHz)]
    public void AnUnknownRefreshIsTakenAsTheFallback(int reported, int expected)
    {
        Assert.Equal(expected, FramePacer.DisplayRate(reported));
    }

    [Fact]
    public void AWindowIsInTheBackgroundWhenHiddenMinimisedOrAfterLosingTheFocus()
    {
        // One pacer for all the steps: the first and last calls have the same arguments and differ
        // only in that the window had the focus in between.
        var pacer = new FramePacer();
        // No window manager has handed out the focus yet: not the background.
        Assert.False(pacer.Background(hidden: false, minimised: false, focused: false));
        Assert.True(pacer.Background(hidden: true, minimised: false, focused: false));
        Assert.True(pacer.Background(hidden: false, minimised: true, focused: false));
        Assert.False(pacer.Background(hidden: false, minimised: false, focused: true));
        // Once it had the focus, losing it sends the window to the background.
        Assert.True(pacer.Background(hidden: false, minimised: false, focused: false));
    }

    [Fact]
    public void AStillScreenIsRedrawnOnlyNowAndThenAndAMovingOneEveryFrame()
    {
        var pacer = new FramePacer();
        const double frame = 1.0 / 60;
        // The first still frame is drawn at once, and the count below starts after it.
        Assert.True(pacer.ShouldDraw(shown: true, still: true, frame));
        int drawn = 0;
        for (int i = 0; i < 60; i++)
            drawn += pacer.ShouldDraw(shown: true, still: true, frame) ? 1 : 0;
        // Sixty calls add up to one second. One drawing fewer is allowed, as the last one may fall
        // just past the end.
        Assert.InRange(drawn, FramePacer.StillRedrawFps - 1, FramePacer.StillRedrawFps);
        Assert.True(pacer.ShouldDraw(shown: true, still: false, frame));
        Assert.True(pacer.ShouldDraw(shown: true, still: false, frame));
        // A window that cannot be seen draws nothing, moving or not.
        Assert.False(pacer.ShouldDraw(shown: false, still: false, frame));
        // Even a whole second of waiting does not make a hidden window draw.
        Assert.False(pacer.ShouldDraw(shown: false, still: true, 1.0));
    }

    /// <summary>
    /// The first row is the only still one; each of the others changes a single argument, which is
    /// enough to keep the screen drawing.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0, false, false, true)]
    [InlineData(true, 0f, 0, false, false, false)]
    [InlineData(false, 1f, 0, false, false, false)]
    [InlineData(false, 0f, 1, false, false, false)]
    [InlineData(false, 0f, 0, true, false, false)]
    [InlineData(false, 0f, 0, false, true, false)]
    public void OnlyAPausedQuietScreenIsStill(bool fixedRun, float timeScale, int tweens, bool overlay, bool input, bool still)
    {
        Assert.Equal(still, FramePacer.IsStill(fixedRun, timeScale, tweens, overlay, input));
    }
}
