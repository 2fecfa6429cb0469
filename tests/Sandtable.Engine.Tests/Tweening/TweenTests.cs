/*
 * Tests the tween engine itself on plain variables: easing, delays, loops, clocks, killing, reuse
 * of finished tweens and memory use. A tween gets a getter, a setter, an end value and a duration,
 * and it moves only when the test calls Update with a game-time step and an unscaled step. Each
 * test gets a fresh manager from the base class, so the active count starts at zero. Durations are
 * mostly one second, which makes the elapsed time equal to the progress.
 */
using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Tests.Tweening;

// Inside Sandtable.Engine the name Tweens would mean the namespace; the alias picks the class.
using Tweens = Sandtable.Engine.Tweens.Tweens;

public class TweenTests : TweenTestBase
{
    /// <summary>
    /// At half time OutCubic gives 1 - 0.5³ = 0.875 of the way, thus 8.75, and OutBack is already
    /// past the end at 10.877. A step of 5 s on a one-second tween stops at the end value.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.Linear, 1f, 10f)]
    [InlineData(Ease.Linear, 5f, 10f)]
    [InlineData(Ease.OutCubic, 0.5f, 8.75f)]
    [InlineData(Ease.OutBack, 0.5f, 10.876975f)]
    public void FloatTweenFollowsItsEase(Ease ease, float elapsed, float expected)
    {
        float value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(ease);
        Manager.Update(elapsed, elapsed);
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        float value = 0f;
        bool done = false;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetDelay(0.5f).OnComplete(() => done = true);
        Frames(4, 0.1f);
        Assert.Equal(0f, value);
        value = 6f; // changed by someone else before the tween begins
        Frames(1, 0.1f); // 0.5 s: begins here
        Frames(5, 0.1f);
        // Half way from 6 to 10 is 8. Had the start been read when the tween was created, the
        // value would be 5.
        Assert.Equal(8f, value, 3);
        Assert.False(done);
        Frames(5, 0.1f);
        Assert.Equal(10f, value);
        Assert.True(done);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Half of 3 is 1.5 and must give 2, so the value is rounded and not cut off. The rows with end
    /// 0 cover a tween that has no distance to go.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0)]
    [InlineData(0, 0.25f, 0)]
    [InlineData(100, 0.25f, 25)]
    [InlineData(100, 0.51f, 51)]
    [InlineData(3, 0.5f, 2)]
    [InlineData(100, 1f, 100)]
    public void NumberTweenRoundsToWholeNumbers(int end, float elapsed, int expected)
    {
        int value = 0;
        Tweens.To(() => value, v => value = v, end, 1f);
        Manager.Update(elapsed, elapsed);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void NumberTweenCountsDownToo()
    {
        int value = 500;
        Tweens.To(() => value, v => value = v, 0, 2f);
        Manager.Update(0.5f, 0.5f);
        // A quarter of the two seconds has passed, so 125 of the 500 are gone.
        Assert.Equal(375, value);
    }

    [Fact]
    public void GameTimeTweensFreezeAtTimeScaleZeroButUnscaledOnesRun()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetUpdate(true);
        // The game-time step is 0 and the unscaled step 0.1, as in a paused game. SetUpdate(true)
        // makes the second tween follow the unscaled step.
        Frames(5, 0f, 0.1f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void OnlyTweensWhoseClockRanCountAsMoved()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetLoops(-1);
        // Paused: the game-time tweens stand, so a screen showing only them is still.
        Manager.Update(0f, 0.1f);
        Assert.Equal(0, Manager.LastMoved);

        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetUpdate(true);
        Manager.Update(0f, 0.1f);
        // LastMoved describes the latest Update only. The two game-time tweens stood still in it,
        // and in the next one all three clocks run.
        Assert.Equal(1, Manager.LastMoved);
        Manager.Update(0.1f, 0.1f);
        Assert.Equal(3, Manager.LastMoved);
    }

    /// <summary>
    /// One large step may cross several loops. Restart at 2.5 s is half way through its third run,
    /// while Yoyo at 1.75 s is three quarters of the way back, at 2.5. Three Yoyo loops go there,
    /// back and there again, so they end on 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f, false)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f, false)]
    [InlineData(LoopType.Yoyo, 1.75f, 2.5f, false)]
    [InlineData(LoopType.Yoyo, 3f, 10f, true)]
    [InlineData(LoopType.Restart, 3f, 10f, true)]
    public void LoopsRepeatOrSwingBack(LoopType type, float elapsed, float expected, bool finished)
    {
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetLoops(3, type);
        Manager.Update(elapsed, elapsed);
        Assert.Equal(expected, value, 4);
        Assert.Equal(!finished, tween.IsActive);
    }

    [Fact]
    public void KillStopsInPlaceAndKillWithCompleteJumpsToTheEnd()
    {
        float a = 0f, b = 0f;
        int completions = 0;
        var ta = Tweens.To(() => a, v => a = v, 10f, 1f).OnComplete(() => completions++);
        var tb = Tweens.To(() => b, v => b = v, 10f, 1f).OnComplete(() => completions++);
        Manager.Update(0.5f, 0.5f);
        ta.Kill();
        tb.Kill(complete: true);
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(5f, a, 4);
        Assert.Equal(10f, b);
        // Only the tween killed with complete ran its callback. The plain kill left its value at 5
        // and stayed silent.
        Assert.Equal(1, completions);
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Fact]
    public void StaleHandleDoesNotTouchTheTweenThatReusedItsBody()
    {
        // With room for one tween, the second has to reuse the body of the first, which is what
        // makes the old handle dangerous.
        Manager.SetCapacity(1, 1);
        float first = 0f, second = 0f;
        var old = Tweens.To(() => first, v => first = v, 1f, 0.1f);
        Manager.Update(0.2f, 0.2f);
        Assert.False(old.IsActive);
        var fresh = Tweens.To(() => second, v => second = v, 1f, 1f);
        old.Kill();
        // Each of these calls would show if it reached the new tween: the delay would hold its
        // value at 0, and Complete would push it to 1 before the check for 0.5.
        old.SetDelay(5f).SetLoops(-1).OnComplete(() => second = -1f);
        old.Complete();
        Assert.True(fresh.IsActive);
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, second, 4);
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(1f, second);
    }

    [Fact]
    public void GoingBeyondCapacityWarnsAndKeepsEveryTweenRunning()
    {
        Manager.SetCapacity(4, 1);
        var warnings = new List<string>();
        using var sink = Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Warning && text.StartsWith("Tweens:"))
                warnings.Add(text);
        });
        var values = new float[10];
        for (int i = 0; i < values.Length; i++)
        {
            // The lambdas need a variable of their own per round. The loop variable is shared and
            // would be 10 by the time they run.
            int index = i;
            Tweens.To(() => values[index], v => values[index] = v, 1f, 1f);
        }
        // The ten tweens are all accepted, since going past the capacity makes it grow and does
        // not turn tweens away.
        Assert.Equal(10, Manager.ActiveCount);
        Assert.Equal(2, warnings.Count); // 4 -> 8 -> 16
        Manager.Update(1f, 1f);
        Assert.All(values, v => Assert.Equal(1f, v));
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Fact]
    public void CompletionCallbackMayStartTheNextTween()
    {
        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 0.5f)
            .OnComplete(() => Tweens.To(() => value, v => value = v, 3f, 0.5f));
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(1f, value);
        // The finished tween is gone and the one started from its callback has taken its place,
        // without having moved yet in the same Update.
        Assert.Equal(1, Manager.ActiveCount);
        Manager.Update(0.25f, 0.25f);
        // The new tween read its start after the first had written 1, so half way to 3 is 2.
        Assert.Equal(2f, value, 4);
    }

    [Fact]
    public void ThrowingCallbackKillsOnlyItsTween()
    {
        float a = 0f, b = 0f;
        using var sink = Log.AddSink((_, _) => { });
        Tweens.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("bad callback"));
        Tweens.To(() => b, v => b = v, 1f, 1f);
        // The exception must stay inside Update. If it came out, the test would fail here and the
        // second tween would not reach its end.
        Manager.Update(0.5f, 0.5f);
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(1f, b);
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void BrokenFrameTimesCountAsNoTime(float broken)
    {
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f);
        Manager.Update(0.25f, 0.25f);
        Manager.Update(broken, broken);
        Assert.Equal(0.25f, value, 4);
        // A good step after the broken one shows that the clock was not spoilt: a NaN added to the
        // elapsed time would stay there for good.
        Manager.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, value, 4);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void QuaternionAndColourTweensInterpolate()
    {
        var rotation = Quaternion.Identity;
        var colour = new Vector4(1, 1, 1, 0);
        var end = Euler.ToQuaternion(new Vector3(0, 90, 0));
        Tweens.To(() => rotation, v => rotation = v, end, 1f);
        Tweens.To(() => colour, v => colour = v, new Vector4(1, 1, 1, 0.75f), 1f);
        Manager.Update(0.5f, 0.5f);
        // Half of the 90 degree turn is 45, compared to two decimals because the angle goes
        // through a quaternion and back.
        Assert.Equal(45f, Euler.FromQuaternion(rotation).Y, 2);
        Assert.Equal(0.375f, colour.W, 4);
    }

    [Fact]
    public void UpdateAllocatesNothingOnceWarm()
    {
        var node = new Node();
        float value = 0f;
        // The long durations keep the tweens from finishing in the 203 frames, about 3.2 s, so the
        // measurement covers steady running and not the start or end of a tween.
        Tweens.To(() => value, v => value = v, 1f, 100f).SetLoops(-1);
        node.MoveTo(new Vector3(5, 0, 0), 100f);
        node.PunchScale(new Vector3(0.5f), 100f);
        Tweens.Sequence().Append(node.ScaleTo(2f, 50f)).AppendInterval(1f).AppendCallback(() => value = 0f).SetLoops(-1);
        // The first frames may allocate while tweens begin and code runs for the first time, so
        // they come before the measurement.
        Frames(3, 0.016f);
        // The counter covers this thread alone, so tests running at the same time on other threads
        // do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
