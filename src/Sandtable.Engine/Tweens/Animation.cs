namespace Sandtable.Engine.Tweens;

/// <summary>
/// What tweens and sequences share: a timeline of an optional delay followed by one or more
/// loops, moved to a position by whoever drives it (the manager, or the sequence it sits in).
/// Objects are pooled; <see cref="Version"/> changes on every recycle so stale handles go inert.
/// </summary>
internal abstract class Animation
{
    private const double TimeTolerance = 1e-5;

    internal int Version;
    internal TweenManager Manager = null!;
    internal SequenceCore? Parent;
    internal bool InUse;
    internal bool Killed;
    internal bool Started;
    // Double, so an endless tween (a breathing glow) keeps its precision over hours.
    internal double Elapsed;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Unscaled;
    // Made by delayed work that ran before this frame's step: first advanced on the next frame.
    internal bool SkipNextStep;
    internal int CompletedLoops;
    internal Action? CompleteAction;
    internal Action? UpdateAction;

    /// <summary>Counts restarts, so a step can tell that a callback restarted the timeline under it.</summary>
    internal int Rewinds;

    internal abstract float LoopDuration { get; }

    /// <summary>The length a sequence gives this child: delay plus its loops (an endless one counts once).</summary>
    internal float FullDuration => Delay + LoopDuration * (Loops < 0 ? 1 : Math.Max(1, Loops));

    internal bool IsLive(int version) => InUse && !Killed && Version == version;

    /// <summary>Captures start values when the timeline first passes its delay.</summary>
    protected abstract void Begin();

    /// <summary>Shows the state at <paramref name="time"/> seconds into loop number <paramref name="loop"/>.</summary>
    protected abstract void ApplyLoop(float time, int loop);

    /// <summary>Called between loops, before the next loop's first frame.</summary>
    protected virtual void RestartLoop()
    {
    }

    /// <summary>
    /// Moves to <paramref name="position"/> seconds on this timeline (delay included). Loops passed
    /// over in one step are played to their end, so a sequence's callbacks in them still fire.
    /// Returns true once the end of the last loop is reached.
    /// </summary>
    internal bool Goto(double position, bool allowEndless)
    {
        if (position < Delay)
            return false;
        if (!Started)
        {
            Started = true;
            Begin();
        }
        double p = position - Delay;
        float d = LoopDuration;
        int loops = Loops == 0 ? 1 : Loops;
        bool endless = loops < 0 && allowEndless && d > 0f;
        if (loops < 0)
            loops = Math.Max(1, CompletedLoops + 1);
        int target;
        bool finished;
        if (d <= 0f)
        {
            target = loops - 1;
            finished = true;
        }
        else
        {
            // The slack lets frame times summed as floats (100 x 0.01 s) end the loop on time.
            double index = Math.Floor((p + TimeTolerance) / d);
            if (!endless && index >= loops)
            {
                target = loops - 1;
                finished = true;
            }
            else
            {
                target = (int)Math.Min(index, int.MaxValue - 1);
                finished = false;
            }
        }
        int rewinds = Rewinds;
        while (CompletedLoops < target)
        {
            ApplyLoop(d, CompletedLoops);
            if (Killed || rewinds != Rewinds)
                return false;
            CompletedLoops++;
            RestartLoop();
        }
        ApplyLoop(finished ? d : Math.Clamp((float)(p - (double)target * d), 0f, d), target);
        return finished && rewinds == Rewinds;
    }

    /// <summary>Back to the beginning of the timeline, delay included; start values are kept.</summary>
    internal virtual void Rewind()
    {
        Rewinds++;
        Elapsed = 0;
        CompletedLoops = 0;
        RestartLoop();
        if (Started)
            ApplyLoop(0f, 0);
    }

    internal virtual void MarkKilled()
    {
        if (Killed)
            return;
        Killed = true;
        Manager.OnKilled(this);
    }

    internal virtual void ResetState()
    {
        Parent = null;
        Killed = false;
        Started = false;
        Elapsed = 0;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        SkipNextStep = false;
        CompletedLoops = 0;
        CompleteAction = null;
        UpdateAction = null;
    }
}
