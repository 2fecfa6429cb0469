/*
 * Steps a sequence of tweens, gaps and callbacks by hand and checks what has happened at each
 * point of its timeline. A test builds the sequence through the two helpers, passes game and real
 * seconds to Manager.Update, then reads the two fields, a log or the handles. xUnit makes a new
 * instance for each test, so both fields start at 0, and the base constructor has put a fresh
 * default manager in place before a test body creates its first tween.
 */
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Tests.Tweening;

// Inside Sandtable.Engine the name Tweens would mean the namespace; the alias picks the class.
using Tweens = Sandtable.Engine.Tweens.Tweens;

public class SequenceTests : TweenTestBase
{
    private float m_a;
    private float m_b;

    /// <summary>
    /// The getter is called when the tween begins, not when it is built. That is why a later A(0f,
    /// 1f) in the same sequence starts from the 1 its predecessor left behind.
    /// </summary>
    private Tween A(float end, float duration) => Tweens.To(() => m_a, v => m_a = v, end, duration);

    private Tween B(float end, float duration) => Tweens.To(() => m_b, v => m_b = v, end, duration);

    [Fact]
    public void AppendJoinIntervalAndCallbackRunInTimelineOrder()
    {
        var log = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(A(1f, 1f).OnComplete(() => log.Add("a")))
            .Join(B(2f, 0.5f).OnComplete(() => log.Add("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Append(A(0f, 1f))
            .OnComplete(() => log.Add("sequence"));
        // The joined half-second tween lies inside the first one and a callback takes no time, so
        // the length is 1 + 0.5 + 1.
        Assert.Equal(2.5f, sequence.Duration);

        Manager.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, m_a, 4);
        Assert.Equal(2f, m_b);
        Assert.Equal(["b"], log);

        Manager.Update(0.75f, 0.75f); // 1.25 s: in the interval
        Assert.Equal(1f, m_a);
        Assert.Equal(["b", "a"], log);

        Manager.Update(0.25f, 0.25f); // 1.5 s: callback, the last tween begins from 1
        Assert.Equal(["b", "a", "callback"], log);
        // The clock stands at 1.75 s, a quarter of the way from 1 back to 0.
        Manager.Update(0.25f, 0.25f);
        Assert.Equal(0.75f, m_a, 4);
        Manager.Update(0.75f, 0.75f);
        Assert.Equal(0f, m_a);
        Assert.Equal(["b", "a", "callback", "sequence"], log);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, Manager.ActiveCount);
    }

    /// <summary>
    /// Both tweens and all the callbacks fall within one step. Each message reads m_a as its
    /// callback runs, so "middle a=1" shows that the first tween had reached its end and the second
    /// had not yet moved the value. The callback inserted at 0.5 s is added last but logged second,
    /// because time decides the order, not the order of the calls.
    /// </summary>
    [Fact]
    public void OneLargeStepStillPlaysEverythingInOrder()
    {
        var log = new List<string>();
        Tweens.Sequence()
            .AppendCallback(() => log.Add($"start a={m_a}"))
            .Append(A(1f, 1f))
            .AppendCallback(() => log.Add($"middle a={m_a}"))
            .Append(A(5f, 1f))
            .InsertCallback(0.5f, () => log.Add("inserted"))
            .OnComplete(() => log.Add($"end a={m_a}"));
        Manager.Update(10f, 10f);
        Assert.Equal(["start a=0", "inserted", "middle a=1", "end a=5"], log);
    }

    [Fact]
    public void InsertPlacesATweenAtAnAbsoluteTime()
    {
        // Insert ignores the end of the interval: the tween covers 0.5 s to 1.5 s, so it is still
        // at its start after the first step and halfway after the second.
        Tweens.Sequence().AppendInterval(1f).Insert(0.5f, B(1f, 1f));
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(0f, m_b);
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, m_b, 4);
    }

    [Fact]
    public void ChildrenAreDrivenByTheSequenceClock()
    {
        // The child asks for real time, but the sequence runs on game time and is paused.
        Tweens.Sequence().Append(A(1f, 1f).SetUpdate(true));
        Frames(5, 0f, 0.1f);
        Assert.Equal(0f, m_a);
        var real = Tweens.Sequence().Append(B(1f, 1f)).SetUpdate(true);
        // Game time stands still while real time adds 5 x 0.1 s, which moves only the sequence
        // that was itself set to real time.
        Frames(5, 0f, 0.1f);
        Assert.Equal(0.5f, m_b, 4);
        Assert.True(real.IsActive);
    }

    [Fact]
    public void LoopsReplayCallbacksAndChildrenEachTime()
    {
        int calls = 0;
        // SetLoops counts the passes in total: three of 0.5 s each, over at 1.5 s. The second step
        // takes the clock to 1.75 s, past that end.
        var sequence = Tweens.Sequence().Append(A(1f, 0.5f)).AppendCallback(() => calls++).SetLoops(3);
        Manager.Update(0.75f, 0.75f);
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, m_a, 4); // second loop, started again from the captured start
        Manager.Update(1f, 1f);
        Assert.Equal(3, calls);
        Assert.Equal(1f, m_a);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void KillingTheSequenceStopsItsChildrenAndTheirHandles()
    {
        var child = A(1f, 1f);
        var sequence = Tweens.Sequence().Append(child).Append(B(1f, 1f));
        Manager.Update(0.5f, 0.5f);
        Assert.True(child.IsActive);
        Assert.True(child.InSequence);
        // Half of the first child has played and the second has not begun, so the values must stay
        // at 0.5 and 0 however much time follows.
        sequence.Kill();
        Manager.Update(1f, 1f);
        Assert.Equal(0.5f, m_a, 4);
        Assert.Equal(0f, m_b);
        Assert.False(child.IsActive);
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Fact]
    public void KillingAChildOnlyDropsItFromTheSequence()
    {
        var child = A(1f, 1f);
        bool done = false;
        var sequence = Tweens.Sequence().Append(child).Join(B(1f, 1f)).OnComplete(() => done = true);
        Manager.Update(0.5f, 0.5f);
        // The killed child leaves its value at 0.5, while the joined tween and the sequence's own
        // completion go on as planned.
        child.Kill();
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, m_a, 4);
        Assert.Equal(1f, m_b);
        Assert.True(done);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void RestartShowsStartValuesAgainAndReplays()
    {
        int shown = 0;
        var sequence = Tweens.Sequence().Append(A(1f, 0.25f)).AppendInterval(3f).AppendCallback(() => shown++).Append(A(0f, 0.25f));
        Manager.Update(1f, 1f);
        Assert.Equal(1f, m_a);
        // Restart writes the start value back within the call, before the next Update. The first
        // pass stopped at 1 s, inside the interval and short of the callback at 3.25 s, so the
        // callback counts only once in the end.
        sequence.Restart();
        Assert.Equal(0f, m_a);
        Manager.Update(0.125f, 0.125f);
        Assert.Equal(0.5f, m_a, 4);
        Manager.Update(5f, 5f);
        Assert.Equal(1, shown);
        Assert.Equal(0f, m_a);
    }

    [Fact]
    public void ATweenCannotJoinTwoSequences()
    {
        using var sink = Log.AddSink((_, _) => { });
        var child = A(1f, 1f);
        var first = Tweens.Sequence().Append(child);
        // The child stays with the first sequence, and the second gains no length from the refused
        // append.
        var second = Tweens.Sequence().Append(child);
        Assert.Equal(1f, first.Duration);
        Assert.Equal(0f, second.Duration);
    }

    [Fact]
    public void CompleteRunsTheRestOfTheSequenceAtOnce()
    {
        var log = new List<string>();
        var sequence = Tweens.Sequence().Append(A(1f, 1f)).AppendCallback(() => log.Add("cb")).Append(B(3f, 1f))
            .OnComplete(() => log.Add("done"));
        Manager.Update(0.25f, 0.25f);
        // No Update follows: the call itself finishes the running tween, runs the callback, plays
        // the tween that had not begun, and then reports completion.
        sequence.Complete();
        Assert.Equal(1f, m_a);
        Assert.Equal(3f, m_b);
        Assert.Equal(["cb", "done"], log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void RestartFromItsOwnCallbackReplaysInsteadOfFinishing()
    {
        int passes = 0;
        // Declared before it is built so that the callback can capture it. The callback runs only
        // during Update, when the variable has been set.
        Sequence? sequence = null;
        bool finished = false;
        sequence = Tweens.Sequence().Append(A(1f, 1f)).AppendCallback(() =>
        {
            if (++passes < 2)
                sequence!.Restart();
        }).OnComplete(() => finished = true);
        // This step reaches the callback and the end of the timeline together. The restart must
        // win: the value is back at 0 and completion waits for the second pass.
        Manager.Update(1f, 1f);
        Assert.Equal(1, passes);
        Assert.False(finished);
        Assert.Equal(0f, m_a);
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, m_a, 4);
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(2, passes);
        Assert.True(finished);
    }
}
