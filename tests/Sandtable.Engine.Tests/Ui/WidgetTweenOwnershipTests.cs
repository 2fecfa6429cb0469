/*
 * Checks who may write to a widget's properties, and for how long: tweens and delayed work end
 * with their widget, and a newer tween of a property takes over from the older one. Tests start
 * animations on widgets under one canvas, then step time by hand through Frames, so each expected
 * value follows from the number of 0.1 s frames. Tweens are linear here, which lets positions,
 * scales and alphas be worked out as plain fractions of the duration.
 */
using System.Numerics;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Ui;

/// <summary>A widget's tweens and delayed work belong to it. Each test has its own canvas, manager and scheduler.</summary>
public class WidgetTweenOwnershipTests
{
    private readonly UiCanvas m_canvas = new() { Tweens = new TweenManager(), Routines = new RoutineScheduler() };

    private Widget OnCanvas(string name = "w") => m_canvas.Root.Add(new Widget(name));

    /// <summary>
    /// A negative unscaledDt means "the same as dt", so zero stays usable as a real value. With the
    /// defaults, ten frames make one second on both clocks.
    /// </summary>
    private void Frames(int count, float dt = 0.1f, float unscaledDt = -1f)
    {
        for (int i = 0; i < count; i++)
        {
            // Routines step before tweens. The test of a tween started by delayed work relies on
            // this order.
            m_canvas.Routines.Update(dt, unscaledDt < 0f ? dt : unscaledDt);
            m_canvas.Tweens.Update(dt, unscaledDt < 0f ? dt : unscaledDt);
        }
    }

    [Fact]
    public void Destroying_a_widget_ends_its_tweens_its_childrens_and_its_delayed_work()
    {
        var panel = OnCanvas("panel");
        var icon = panel.Add(new Widget("icon"));
        var move = panel.MoveTo(new Vector2(100, 0), 1f);
        var fade = icon.FadeTo(0f, 1f);
        var sequence = icon.Sequence().Append(icon.ScaleTo(2f, 1f));
        bool ran = false;
        var later = icon.After(0.5f, () => ran = true);
        // Two frames bring the panel a fifth of the way, to X = 20, and stay short of the 0.5 s
        // delay. The ten frames after Destroy are enough for anything still alive to finish and be
        // noticed.
        Frames(2);
        Assert.Equal(4, panel.OwnedTweens.ActiveCount + icon.OwnedTweens.ActiveCount);

        panel.Destroy();
        Frames(10);

        Assert.False(move.IsActive || fade.IsActive || sequence.IsActive);
        Assert.False(later.IsRunning);
        Assert.False(ran);
        Assert.Equal(0, m_canvas.Tweens.ActiveCount);
        Assert.Null(panel.Parent);
        // Where they stood when it went: nothing wrote to them afterwards.
        Assert.Equal(20f, panel.Position.X, 3);
        Assert.True(icon.Destroyed);
    }

    [Fact]
    public void What_is_started_on_a_destroyed_widget_ends_before_it_runs()
    {
        var widget = OnCanvas();
        widget.Destroy();
        var tween = widget.FadeTo(0f, 1f);
        bool ran = false;
        // Even a delay of zero must not run its callback once the widget is gone.
        widget.After(0f, () => ran = true);
        Frames(3);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, widget.Alpha);
        Assert.False(ran);
    }

    [Fact]
    public void A_newer_tween_of_a_property_replaces_the_older_when_it_starts_and_leaves_other_properties_alone()
    {
        var widget = OnCanvas();
        bool oldDone = false;
        var old = widget.MoveTo(new Vector2(100, 0), 1f).OnComplete(() => oldDone = true);
        var fade = widget.FadeTo(0f, 1f);
        Frames(5);
        var newer = widget.MoveTo(new Vector2(0, 50), 1f);
        Frames(1);

        Assert.False(old.IsActive);
        Assert.True(newer.IsActive);
        Assert.True(fade.IsActive);
        // Sixteen frames in all go past the older move's 1 s, so oldDone would be set had it
        // survived. The fade was never replaced and reaches 0.
        Frames(10);
        Assert.False(oldDone);
        Assert.Equal(new Vector2(0, 50), widget.Position);
        Assert.Equal(0f, widget.Alpha);
    }

    [Fact]
    public void A_newer_tween_that_starts_at_once_ends_the_older_before_its_next_step_and_callback()
    {
        var widget = OnCanvas();
        bool oldDone = false;
        widget.FadeTo(0f, 0.5f).OnComplete(() => oldDone = true);
        Frames(4);
        // The older one would reach its end, and call back, on the very next step.
        widget.FadeTo(1f, 1f);
        Frames(1);
        Assert.False(oldDone);
        // Four frames of a 0.5 s fade leave alpha at 0.2. The newer tween starts from there and
        // covers a tenth of the remaining 0.8, giving 0.28.
        Assert.Equal(0.2f + 0.8f * 0.1f, widget.Alpha, 4);
    }

    [Fact]
    public void A_delayed_tween_takes_over_only_once_its_delay_is_over()
    {
        var widget = OnCanvas();
        var show = widget.FadeTo(0.5f, 0.3f);
        var hide = widget.FadeTo(0f, 0.3f).SetDelay(1f);
        Frames(3);
        // The first one ran to its end while the second one waited.
        Assert.Equal(0.5f, widget.Alpha, 3);
        Assert.False(show.IsActive);
        Assert.True(hide.IsActive);
        // The delay counts from the tween's creation: 0.3 s has passed, and ten more frames reach
        // 1.3 s, which is the 1 s delay plus the 0.3 s fade.
        Frames(10);
        Assert.Equal(0f, widget.Alpha);
    }

    [Fact]
    public void Two_steps_of_one_sequence_on_the_same_property_both_play_on_every_loop()
    {
        var widget = OnCanvas();
        // Both fades drive alpha, so the takeover rule must not let one step of a sequence end the
        // other, or later loops would lose it.
        widget.Sequence().Append(widget.FadeTo(0f, 0.5f)).Append(widget.FadeTo(1f, 0.5f)).SetLoops(-1);
        var lows = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            // Index i holds alpha after i + 1 frames: lows[4] is the value at 0.5 s and lows[24]
            // the one at 2.5 s.
            lows.Add(widget.Alpha);
        }
        // Down to 0 at 0.5 s, back up to 1 at 1 s, and again in the second and third loop.
        Assert.Equal(0f, lows[4], 3);
        Assert.Equal(1f, lows[9], 3);
        Assert.Equal(0f, lows[14], 3);
        Assert.Equal(0f, lows[24], 3);
    }

    [Fact]
    public void A_punch_that_takes_over_from_a_punch_swings_about_the_rest_scale_not_a_swung_one()
    {
        var button = OnCanvas();
        button.PunchScale(new Vector2(0.5f), 1f, vibrato: 4);
        Frames(1);
        Assert.NotEqual(Vector2.One, button.Scale);
        // This punch begins while the scale is off its rest value. Had it taken that scale as its
        // centre, it would not end at exactly one.
        var second = button.PunchScale(new Vector2(0.5f), 1f, vibrato: 4);
        Frames(11);
        Assert.False(second.IsActive);
        Assert.Equal(Vector2.One, button.Scale);
    }

    [Fact]
    public void A_paused_clock_stops_game_time_tweens_and_delays_but_not_real_time_ones()
    {
        var game = OnCanvas("game");
        var real = OnCanvas("real");
        game.FadeTo(0f, 1f);
        // SetUpdate(true) puts the tween on the unscaled clock, as realTime does for After.
        real.FadeTo(0f, 1f).SetUpdate(true);
        bool gameLater = false, realLater = false;
        game.After(0.5f, () => gameLater = true);
        real.After(0.5f, () => realLater = true, realTime: true);

        // Game time stands still while 2 s of real time pass, more than the 1 s fade and the 0.5 s
        // delay need.
        Frames(20, dt: 0f, unscaledDt: 0.1f);

        Assert.Equal(1f, game.Alpha);
        Assert.Equal(0f, real.Alpha);
        Assert.False(gameLater);
        Assert.True(realLater);
    }

    [Fact]
    public void A_tween_started_by_delayed_work_first_moves_on_the_next_frame_as_from_a_tween_callback()
    {
        var widget = OnCanvas();
        widget.After(0.2f, () => widget.FadeTo(0f, 1f));
        Frames(2);
        // The work ran in this frame's routine step, before the tweens stepped: nothing moved yet.
        Assert.Equal(1f, widget.Alpha);
        // The first step takes alpha to 0.9; had the tween also moved in the frame that started
        // it, alpha would be 0.8.
        Frames(1);
        Assert.Equal(0.9f, widget.Alpha, 4);
    }

    [Fact]
    public void Killing_a_widgets_tweens_leaves_it_able_to_animate_again()
    {
        var widget = OnCanvas();
        widget.ScaleTo(3f, 1f);
        Frames(2);
        widget.OwnedTweens.KillAll();
        Frames(2);
        // Two tenths of the way from 1 to 3 is 1.4. KillAll leaves the value there, jumping
        // neither to the end nor back to the start.
        Assert.Equal(1.4f, widget.Scale.X, 3);
        widget.ScaleTo(1f, 0.2f);
        Frames(2);
        Assert.Equal(Vector2.One, widget.Scale);
    }

    /// <summary>
    /// Panel is set in Build, so read it only once the window has been built; the test shows the
    /// sheet first.
    /// </summary>
    private sealed class Sheet(UiCanvas canvas) : UiWindow(canvas)
    {
        public Panel Panel { get; private set; } = null!;

        protected override void Build(Widget root) => Panel = root.Add(new Panel { Size = new Vector2(600f, 800f) });
    }

    [Fact]
    public void Disposing_a_window_mid_animation_ends_every_tween_and_delay_its_widgets_started()
    {
        var sheet = new Sheet(m_canvas);
        sheet.Show(false);
        var panel = sheet.Panel;
        panel.Sequence().Append(panel.ScaleTo(2f, 1f)).Append(panel.ScaleTo(1f, 1f)).SetLoops(-1);
        panel.FadeTo(0f, 1f);
        bool ran = false;
        panel.After(1f, () => ran = true);
        Frames(3);
        Assert.True(m_canvas.Tweens.ActiveCount > 0);

        sheet.Dispose();
        // Read after Dispose, so only later writes can make the check fail. The twenty frames
        // outlast the 0.7 s left of the fade and of the delay.
        float alpha = panel.Alpha;
        Frames(20);

        Assert.Equal(0, m_canvas.Tweens.ActiveCount);
        Assert.Equal(alpha, panel.Alpha);
        Assert.False(ran);
        Assert.True(sheet.Root.Destroyed);
        Assert.DoesNotContain(sheet.Root, m_canvas.Root.Children);
    }
}
