/*
 * Checks the cooperative scheduler that runs `IEnumerator` routines: `Start` runs a routine up to
 * its first yield, and each `Update` resumes those whose wait is over. The yielded value picks the
 * wait: null for one frame, a wait object for time or a condition, an iterator to run nested, or
 * another routine to wait for. Most bodies write to a list, so the order of entries shows on which
 * frame each piece ran. Explicit frame times are passed to `Update` except in the test of the
 * engine clock, which changes the static `Time` and restores its scale.
 */
using System.Collections;
using Sandtable.Engine.Routines;

namespace Sandtable.Engine.Tests.Routines;

public class RoutineSchedulerTests
{
    /// <summary>
    /// Logs before each yield and once after the last wait is over. With name "a" and two steps the
    /// log is a0, a1, a-end, and each gap needs its wait to finish. The same `wait` object is
    /// yielded at each step.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, object? wait, int steps = 2)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{name}{i}");
            yield return wait;
        }
        log.Add($"{name}-end");
    }

    [Fact]
    public void StartRunsToFirstYieldAndNullWaitsOneFrame()
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        var routine = scheduler.Start(Steps(log, "a", null));
        // The first entry appears before any update, so code ahead of the first yield runs inside
        // the `Start` call.
        Assert.Equal(["a0"], log);
        scheduler.Update(0.016f, 0.016f);
        Assert.Equal(["a0", "a1"], log);
        scheduler.Update(0.016f, 0.016f);
        Assert.Equal(["a0", "a1", "a-end"], log);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, scheduler.Count);
    }

    [Fact]
    public void RoutineWithoutYieldsEndsInsideStart()
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        // With zero steps the iterator ends on its first move, so the returned routine is already
        // finished and was not left in the scheduler.
        var routine = scheduler.Start(Steps(log, "a", null, steps: 0));
        Assert.False(routine.IsRunning);
        Assert.Equal(["a-end"], log);
        Assert.Equal(0, scheduler.Count);
    }

    [Theory]
    // time scale 0: the game-time wait is frozen, the real-time wait runs on
    [InlineData(false, 0f, 10, false)]
    [InlineData(true, 0f, 10, true)]
    [InlineData(false, 1f, 10, true)]
    [InlineData(false, 1f, 9, false)]
    public void WaitsRunOnTheirOwnClock(bool realtime, float timeScale, int frames, bool expectDone)
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        // Both waits last one second and each frame lasts 0.1 s, so ten frames are enough and nine
        // (0.9 s) are not.
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        scheduler.Start(Steps(log, "w", wait, steps: 1));
        // The first argument is scaled game time, the second is real time. At scale 0 only the
        // real-time wait makes progress.
        for (int i = 0; i < frames; i++)
            scheduler.Update(0.1f * timeScale, 0.1f);
        Assert.Equal(expectDone, log.Contains("w-end"));
    }

    [Fact]
    public void UpdateWithoutArgumentsReadsTheEngineClock()
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        scheduler.Start(Steps(log, "w", new WaitForSeconds(0.5f), steps: 1));
        // The time scale is static and shared with other code, so it is saved here and put back in
        // `finally` even when an assert fails.
        float oldScale = Time.TimeScale;
        try
        {
            Time.TimeScale = 0f;
            // A full second passes at scale 0, which is no game time at all, so the half-second
            // wait must not end.
            Time.Advance(1f);
            scheduler.Update();
            Assert.DoesNotContain("w-end", log);
            Time.TimeScale = 1f;
            Time.Advance(1f);
            scheduler.Update();
            Assert.Contains("w-end", log);
        }
        finally
        {
            Time.TimeScale = oldScale;
        }
    }

    [Fact]
    public void NestedIteratorRunsInlineAndParentGoesOnInTheSameStep()
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer-start");
            // The nested iterator starts in the same step that yields it, so `inner0` is logged
            // before `Start` returns.
            yield return Steps(log, "inner", null, steps: 1);
            log.Add("outer-end");
        }
        scheduler.Start(Outer());
        Assert.Equal(["outer-start", "inner0"], log);
        // One update ends the inner iterator and carries on with the outer one; no extra frame is
        // lost on the way back to the parent.
        scheduler.Update(0.016f, 0.016f);
        Assert.Equal(["outer-start", "inner0", "inner-end", "outer-end"], log);
    }

    [Fact]
    public void WaitingOnARoutineResumesAfterItEnds()
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        // Started before the waiter, and the final assert depends on that order. The 0.25 s wait
        // is still open after 0.1 s and over after 0.3 s.
        var worker = scheduler.Start(Steps(log, "worker", new WaitForSeconds(0.25f), steps: 1));
        IEnumerator Waiter()
        {
            yield return worker;
            log.Add("waiter-end");
        }
        scheduler.Start(Waiter());
        scheduler.Update(0.1f, 0.1f);
        Assert.DoesNotContain("waiter-end", log);
        scheduler.Update(0.2f, 0.2f);
        // The worker ran first in this frame, so the waiter sees it finished at once.
        Assert.Equal(["worker0", "worker-end", "waiter-end"], log);
    }

    [Fact]
    public void StoppingARoutineStopsItsNestedIteratorAndReleasesWaiters()
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // Five steps leave the nested iterator far from done, so a missing stop would show up
            // as `inner1` in the log.
            yield return Steps(log, "inner", null, steps: 5);
            log.Add("outer-end");
        }
        var outer = scheduler.Start(Outer());
        IEnumerator Waiter()
        {
            yield return outer;
            log.Add("waiter-end");
        }
        scheduler.Start(Waiter());
        // A stopped routine counts as ended for those waiting on it, so the waiter goes on, while
        // neither the inner steps nor `outer-end` run.
        scheduler.Stop(outer);
        scheduler.Update(0.016f, 0.016f);
        scheduler.Update(0.016f, 0.016f);
        Assert.Equal(["inner0", "waiter-end"], log);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void RoutineStartedDuringUpdateFirstResumesNextFrame()
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        IEnumerator Spawner()
        {
            // The yield pushes the inner start into `Update`; without it the child would be
            // started during the outer `Start` call.
            yield return null;
            scheduler.Start(Steps(log, "child", null, steps: 1));
        }
        scheduler.Start(Spawner());
        scheduler.Update(0.016f, 0.016f);
        // The child runs to its first yield at once but is not resumed in the update that started
        // it, otherwise `child-end` would already be here.
        Assert.Equal(["child0"], log);
        scheduler.Update(0.016f, 0.016f);
        Assert.Equal(["child0", "child-end"], log);
    }

    [Fact]
    public void StopAllFromInsideARoutineStopsEveryone()
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        IEnumerator Stopper()
        {
            yield return null;
            // The routine stops itself too, but an iterator cannot be cut off midway: it runs on
            // to its next yield, so `after-stop` is logged and `never` is not.
            scheduler.StopAll();
            log.Add("after-stop");
            yield return null;
            log.Add("never");
        }
        scheduler.Start(Stopper());
        scheduler.Start(Steps(log, "other", null, steps: 3));
        scheduler.Update(0.016f, 0.016f);
        scheduler.Update(0.016f, 0.016f);
        Assert.Equal(["other0", "after-stop"], log);
        Assert.Equal(0, scheduler.Count);
    }

    /// <summary>
    /// Three ways to fail: an exception in the routine's own code, one in the condition it waits
    /// on, and a routine that waits for itself and could never finish.
    /// </summary>
    public static TheoryData<string> Faults => new() { "body", "condition", "self-wait" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultyRoutineIsStoppedAndLoggedWithoutHurtingOthers(string fault)
    {
        var scheduler = new RoutineScheduler();
        var log = new List<string>();
        Routine? broken = null;
        IEnumerator Broken()
        {
            // Lets `Start` return first, so that `broken` is assigned by the time the self-wait
            // case yields it. It also moves the failure into `Update`, where another routine is
            // running.
            yield return null;
            if (fault == "body")
                throw new InvalidOperationException("boom");
            if (fault == "condition")
                yield return new WaitUntil(() => throw new InvalidOperationException("boom"));
            yield return broken;
        }
        var errors = new List<string>();
        using var sink = Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Error && text.StartsWith("Routine failed"))
                errors.Add(text);
        });
        broken = scheduler.Start(Broken());
        scheduler.Start(Steps(log, "ok", null, steps: 1));
        scheduler.Update(0.016f, 0.016f);
        scheduler.Update(0.016f, 0.016f);
        Assert.False(broken.IsRunning);
        // Two updates ran but only one error was logged: the routine is removed on failure rather
        // than retried each frame.
        Assert.Single(errors);
        Assert.Equal(["ok0", "ok-end"], log);
    }

    [Fact]
    public void WaitUntilResumesOnTheFrameTheConditionHolds()
    {
        var scheduler = new RoutineScheduler();
        bool open = false;
        bool done = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            done = true;
        }
        scheduler.Start(Body());
        // The condition is false on this frame, so the body stays put. Once it turns true, a
        // single update is enough to resume.
        scheduler.Update(0.016f, 0.016f);
        Assert.False(done);
        open = true;
        scheduler.Update(0.016f, 0.016f);
        Assert.True(done);
    }

    [Fact]
    public void UpdateAllocatesNothingOnceWarm()
    {
        var scheduler = new RoutineScheduler();
        // One wait object is shared by eight routines and yielded repeatedly, so the test bodies
        // allocate nothing themselves and the measurement reflects the scheduler.
        var wait = new WaitForSeconds(0.05f);
        IEnumerator Ticker()
        {
            while (true)
                yield return null;
        }
        IEnumerator Waiter()
        {
            while (true)
                yield return wait;
        }
        for (int i = 0; i < 8; i++)
        {
            scheduler.Start(Ticker());
            scheduler.Start(Waiter());
        }
        // Runs once before measuring so that first-call costs stay out of the count. The 200
        // frames after it also cover waits ending and restarting, since 0.05 s passes within four
        // frames.
        scheduler.Update(0.016f, 0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            scheduler.Update(0.016f, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16, scheduler.Count);
    }
}
