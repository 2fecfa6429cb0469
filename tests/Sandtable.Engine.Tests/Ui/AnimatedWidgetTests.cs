/*
 * Runs counting numbers, window animations and window stacking through simulated time and checks
 * their state at chosen moments. xUnit builds a new instance of the class for each test, so the
 * field initialiser resets the default tween manager before the test body starts. Nothing moves by
 * itself: a test starts an animation, calls Frames to advance that manager, then reads the
 * widgets. SampleWindow supplies a window whose panel and backdrop can be inspected.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

public class AnimatedWidgetTests
{
    private readonly TweenManager m_tweens = TweenManager.ResetDefault();

    /// <summary>
    /// Passes the same step for both arguments of Update. At the default of 0.05 s, 20 frames make
    /// one second, which is the measure for the frame counts in the tests.
    /// </summary>
    private void Frames(int count, float dt = 0.05f)
    {
        for (int i = 0; i < count; i++)
            m_tweens.Update(dt, dt);
    }

    [Fact]
    public void ANumberCountsUpToItsTargetAndNeverPastIt()
    {
        var coins = new NumberText(100);
        coins.CountTo(1100, 1f);
        var seen = new List<int>();

        // 25 frames are 1.25 s, so the last readings come after the 1 s count has ended and would
        // show an overshoot.
        for (int i = 0; i < 25; i++)
        {
            Frames(1);
            seen.Add(coins.Value);
        }

        Assert.Equal(1100, coins.Value);
        Assert.Equal("1,100", coins.Content);
        Assert.True(seen[2] > 100 && seen[2] < 1100, "the count jumped instead of counting");
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] >= seen[i - 1] && seen[i] <= 1100);
        Assert.False(coins.Counting);
    }

    [Fact]
    public void ANewCountReplacesTheRunningOneAndZeroSecondsJumps()
    {
        var coins = new NumberText(0);
        coins.CountTo(1000, 1f);
        Frames(5);

        // At 0.25 s the count to 1000 is still running. The 30 frames after the jump last 1.5 s,
        // long enough for the old count to overwrite 50 if it had not been dropped.
        coins.CountTo(50, 0f);
        Frames(30);

        Assert.Equal(50, coins.Value);
        Assert.Equal(50, coins.Target);
    }

    [Fact]
    public void TheDialogAnimationGrowsFadesAndDimsThenCloses()
    {
        var canvas = new UiCanvas();
        var window = new SampleWindow(canvas);
        var container = new WindowContainer("T");
        container.Add(window);
        window.Show(ignoreAnimation: false);

        Assert.Same(window.Root, canvas.Root.Children[^1]);
        // Show applies the entry's first state before any frame runs; otherwise the panel could be
        // seen at full size for a moment.
        Assert.Equal(Vector2.Zero, window.Panel.Scale);
        Frames(5);
        Assert.InRange(window.Panel.Scale.X, 0.01f, 0.99f);
        Frames(20);
        Assert.Equal(Vector2.One, window.Panel.Scale);
        Assert.Equal(1f, window.Root.Alpha);
        Assert.Equal(DialogAnimation.BackdropOpacity, window.Backdrop.Alpha, 4);

        // Close locks input at once, but dismissal waits for the exit animation: 25 frames cover
        // its 1 s.
        window.Close();
        Assert.False(window.Dismissed);
        Assert.False(window.Root.Interactable);
        Frames(25);

        Assert.True(window.Dismissed);
        Assert.DoesNotContain(window.Root, canvas.Root.Children);
        Assert.Equal(0, container.Count);
    }

    [Fact]
    public void AWindowWithoutACanvasOpensAndClosesAtOnce()
    {
        var window = new SampleWindow(null);
        new WindowContainer("T").Add(window);

        window.Show(ignoreAnimation: false);
        Assert.Equal(Vector2.One, window.Panel.Scale);
        window.Close();

        Assert.True(window.Dismissed);
        Assert.Equal(0, m_tweens.ActiveCount);
    }

    [Fact]
    public void WindowsStackOnTheCanvasAsTheyAreShown()
    {
        var canvas = new UiCanvas();
        var container = new WindowContainer("T");
        var first = new SampleWindow(canvas);
        var second = new SampleWindow(canvas);
        container.Add(first);
        first.Show(true);
        container.Add(second);
        second.Show(true);

        Assert.Equal([first.Root, second.Root], canvas.Root.Children);
        // Showing a window that is already on the canvas moves its root to the front. The last
        // assertion would also reveal a root added twice.
        first.Show(true);
        Assert.Same(first.Root, canvas.Root.Children[^1]);

        first.Hide();
        Assert.False(first.Root.Active);
        canvas.Layout();
        // The hidden window's panel no longer covers the one below.
        Assert.Same(second.Panel, canvas.HitTest(new Vector2(540f, 960f)));

        second.Dismiss();
        Assert.Equal([first.Root], canvas.Root.Children);
    }

    [Fact]
    public void AScalePopReturnsToTheTargetsOwnScaleAndLeavesTheViewsAlpha()
    {
        var view = new Widget { Alpha = 0.8f };
        var target = view.Add(new Widget { Scale = new Vector2(1.5f, 1.5f) });
        var pop = new DialogAnimation(view, target) { FadeView = false, Duration = 0.5f };
        bool ended = false;

        pop.PlayEntry(() => ended = true);
        Assert.Equal(Vector2.Zero, target.Scale);
        // 11 frames are 0.55 s, just past the 0.5 s duration.
        Frames(11);

        Assert.True(ended);
        Assert.Equal(new Vector2(1.5f, 1.5f), target.Scale);
        Assert.Equal(0.8f, view.Alpha);
    }

    [Fact]
    public void AFallSlidesFromStartToEndBothWays()
    {
        var target = new Widget();
        var fall = new FallAnimation(target, new Vector2(0f, -800f), new Vector2(0f, 40f)) { Duration = 0.5f };
        int ends = 0;

        fall.PlayEntry(() => ends++);
        Assert.Equal(new Vector2(0f, -800f), target.Position);
        Frames(3);
        Assert.InRange(target.Position.Y, -799f, 39f);
        Frames(10);
        Assert.Equal(new Vector2(0f, 40f), target.Position);

        // The exit does not reverse the entry: it jumps back to -800 and falls to 40 again.
        fall.PlayExit(() => ends++);
        Assert.Equal(new Vector2(0f, -800f), target.Position);
        Frames(11);
        Assert.Equal((2, 40f), (ends, target.Position.Y));
    }

    [Fact]
    public void ARewardFadeWaitsFadesWaitsAndEnds()
    {
        var view = new Widget();
        var reward = new RewardAnimation(view) { From = 0f, To = 1f, Duration = 1f, Delay1 = 0.5f, Delay2 = 0.5f };
        bool started = false, ended = false;
        reward.Started += () => started = true;

        reward.PlayEntry(() => ended = true);
        Assert.Equal(0f, view.Alpha);
        // The timeline is 0.5 s of waiting, 1 s of fading and 0.5 s of waiting. The checks fall at
        // 0.45 s, 0.55 s, 1.55 s and 2.1 s, clear of the boundaries so that summed float steps
        // cannot tip them.
        Frames(9);
        Assert.False(started);
        Frames(2);
        Assert.True(started);
        Frames(20);
        Assert.Equal(1f, view.Alpha);
        Assert.False(ended);
        Frames(11);
        Assert.True(ended);
    }

    private sealed class SampleWindow(UiCanvas? canvas) : UiWindow(canvas)
    {
        public Panel Panel { get; private set; } = null!;

        public Image Backdrop { get; private set; } = null!;

        protected override void Build(Widget root)
        {
            // Panel.Backdrop() resolves to the type's static method, since the property of the
            // same name is still null here. The backdrop is added first so that it lies beneath
            // the panel.
            Backdrop = root.Add(Panel.Backdrop());
            Panel = root.Add(new Panel { Size = new Vector2(600f, 800f) });
            Animation = new DialogAnimation(root, Panel, Backdrop) { Duration = 1f };
        }
    }
}
