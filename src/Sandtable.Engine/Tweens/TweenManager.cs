namespace Sandtable.Engine.Tweens;

/// <summary>
/// Owns and drives every running tween and sequence. Tweens on game time stand still at a
/// time scale of 0; tweens set to unscaled time run on. The capacity is how many of each the
/// pools hold ready; going beyond it grows the pools (with a warning, once per doubling)
/// instead of failing.
/// </summary>
public sealed class TweenManager
{
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 50;

    private readonly List<Animation> m_active = new();
    private readonly List<Animation> m_recycle = new();
    private readonly Stack<TweenCore> m_freeTweens = new();
    private readonly Stack<SequenceCore> m_freeSequences = new();
    private int m_tweenCapacity;
    private int m_sequenceCapacity;
    private int m_liveTweens;
    private int m_liveSequences;
    private bool m_updating;
    private int m_callbackDepth;
    // Owned tweens made since the last step; see ResolveTakeovers.
    private readonly List<(TweenCore Core, int Version)> m_takeovers = new();
    private uint m_shakeSeed = 0x2545F491u;

    public TweenManager() => SetCapacity(DefaultTweenCapacity, DefaultSequenceCapacity);

    /// <summary>The current world's manager (<see cref="SceneWorld.Tweens"/>).</summary>
    public static TweenManager Default => SceneWorld.Current.Tweens;

    /// <summary>Replaces the current world's manager; tests start from an empty one.</summary>
    public static TweenManager ResetDefault() => SceneWorld.Current.Tweens = new TweenManager();

    public int TweenCapacity => m_tweenCapacity;

    public int SequenceCapacity => m_sequenceCapacity;

    /// <summary>Running tweens and sequences, children of sequences included.</summary>
    public int ActiveCount => m_liveTweens + m_liveSequences;

    public int ActiveTweens => m_liveTweens;

    public int ActiveSequences => m_liveSequences;

    public void SetCapacity(int tweens, int sequences)
    {
        m_tweenCapacity = Math.Max(1, tweens);
        m_sequenceCapacity = Math.Max(1, sequences);
        while (m_freeTweens.Count + m_liveTweens < m_tweenCapacity)
            m_freeTweens.Push(new TweenCore { Manager = this });
        while (m_freeSequences.Count + m_liveSequences < m_sequenceCapacity)
            m_freeSequences.Push(new SequenceCore { Manager = this });
        m_active.EnsureCapacity(m_tweenCapacity + m_sequenceCapacity);
        m_recycle.EnsureCapacity(m_tweenCapacity);
    }

    /// <summary>
    /// Top-level tweens and sequences whose clock moved in the last <see cref="Update"/>: none
    /// while the game is paused and nothing runs on unscaled time, so the screen can rest.
    /// </summary>
    public int LastMoved { get; private set; }

    /// <summary>Advances every top-level tween and sequence by its clock's delta.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Time only runs forward; a broken frame time (negative, NaN) counts as none.
        deltaTime = float.IsFinite(deltaTime) ? Math.Max(0f, deltaTime) : 0f;
        unscaledDeltaTime = float.IsFinite(unscaledDeltaTime) ? Math.Max(0f, unscaledDeltaTime) : 0f;
        m_updating = true;
        try
        {
            // Tweens created while this loop runs are first advanced on the next frame.
            int count = m_active.Count;
            int moved = 0;
            for (int i = 0; i < count; i++)
            {
                if (m_takeovers.Count > 0)
                    ResolveTakeovers();
                if (Step(m_active[i], deltaTime, unscaledDeltaTime))
                    moved++;
            }
            LastMoved = moved;
        }
        finally
        {
            m_updating = false;
        }
        Compact();
    }

    /// <summary>
    /// Runs <paramref name="work"/> as a tween's callback would run: what it starts is first
    /// advanced on the next frame, as if started from inside <see cref="Update"/>. Delayed work that
    /// runs earlier in the frame (a routine) goes through here, so the animations it starts keep
    /// the frames they had when a timer tween started them.
    /// </summary>
    public void RunAsCallback(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        m_callbackDepth++;
        try
        {
            work();
        }
        finally
        {
            m_callbackDepth--;
        }
    }

    public void KillAll()
    {
        for (int i = 0; i < m_active.Count; i++)
        {
            var animation = m_active[i];
            if (animation.Parent == null)
                animation.MarkKilled();
        }
        if (!m_updating)
            Compact();
    }

    internal TweenCore NewTween() => Take(m_freeTweens, ref m_liveTweens, ref m_tweenCapacity, "tweens");

    internal SequenceCore NewSequence() => Take(m_freeSequences, ref m_liveSequences, ref m_sequenceCapacity, "sequences");

    internal void QueueTakeover(TweenCore core) => m_takeovers.Add((core, core.Version));

    /// <summary>
    /// An owned tween that starts at once, on its own, takes its property over before anything
    /// else steps: the tween it replaces makes no further step and runs no callback, just as if
    /// it had been killed where the new one was made. One that waits for a delay, or plays inside
    /// a sequence, takes over when it starts.
    /// </summary>
    private void ResolveTakeovers()
    {
        for (int i = 0; i < m_takeovers.Count; i++)
        {
            var (core, version) = m_takeovers[i];
            if (core.IsLive(version) && core.Parent == null && core.Delay <= 0f && !core.Started)
                core.Owner?.TakeOver(core);
        }
        m_takeovers.Clear();
    }

    internal uint NextShakeSeed() => m_shakeSeed = m_shakeSeed * 1664525u + 1013904223u;

    internal void OnKilled(Animation animation)
    {
        if (animation is SequenceCore)
            m_liveSequences--;
        else
            m_liveTweens--;
    }

    /// <summary>Plays a top-level animation to its end, fires its callbacks and retires it.</summary>
    internal void Complete(Animation animation)
    {
        if (animation.Parent != null || !animation.InUse || animation.Killed)
            return;
        double end = animation.Loops < 0
            ? animation.Delay + (double)animation.LoopDuration * (animation.CompletedLoops + 1)
            : animation.FullDuration;
        Run(animation, end, allowEndless: false);
        if (!m_updating)
            Compact();
    }

    internal void Kill(Animation animation)
    {
        animation.MarkKilled();
        if (!m_updating && animation.Parent == null)
            Compact();
    }

    private T Take<T>(Stack<T> free, ref int live, ref int capacity, string what) where T : Animation, new()
    {
        if (live >= capacity)
        {
            Log.Warning($"Tweens: more than {capacity} {what} at once; raising the capacity to {capacity * 2}.");
            capacity *= 2;
        }
        var core = free.Count > 0 ? free.Pop() : new T { Manager = this };
        core.ResetState();
        core.InUse = true;
        core.SkipNextStep = m_callbackDepth > 0 && !m_updating;
        m_active.Add(core);
        live++;
        return core;
    }

    /// <summary>Advances one top-level animation; true when its clock moved.</summary>
    private bool Step(Animation animation, float deltaTime, float unscaledDeltaTime)
    {
        if (!animation.InUse || animation.Killed || animation.Parent != null)
            return false;
        if (animation.SkipNextStep)
        {
            animation.SkipNextStep = false;
            return false;
        }
        float delta = animation.Unscaled ? unscaledDeltaTime : deltaTime;
        animation.Elapsed += delta;
        Run(animation, animation.Elapsed, allowEndless: true);
        return delta > 0f;
    }

    private void Run(Animation animation, double position, bool allowEndless)
    {
        try
        {
            bool finished = animation.Goto(position, allowEndless);
            if (animation.Killed)
                return;
            animation.UpdateAction?.Invoke();
            if (!finished || animation.Killed)
                return;
            // Retired before its callback runs, so the callback sees it inactive and may start a new one.
            animation.MarkKilled();
            animation.CompleteAction?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("Tween callback failed: " + e);
            animation.MarkKilled();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_active.Count; read++)
        {
            var animation = m_active[read];
            if (animation.Parent != null)
                continue;
            if (animation.Killed)
            {
                m_recycle.Add(animation);
                continue;
            }
            m_active[write++] = animation;
        }
        m_active.RemoveRange(write, m_active.Count - write);
        for (int i = 0; i < m_recycle.Count; i++)
        {
            if (m_recycle[i] is SequenceCore sequence)
                sequence.TakeChildren(m_recycle);
        }
        for (int i = 0; i < m_recycle.Count; i++)
            Recycle(m_recycle[i]);
        m_recycle.Clear();
    }

    private void Recycle(Animation animation)
    {
        if (!animation.InUse)
            return;
        if (!animation.Killed)
        {
            animation.Killed = true;
            OnKilled(animation);
        }
        animation.InUse = false;
        animation.Version++;
        animation.ResetState();
        if (animation is SequenceCore sequence)
        {
            if (m_freeSequences.Count < m_sequenceCapacity)
                m_freeSequences.Push(sequence);
        }
        else if (animation is TweenCore tween && m_freeTweens.Count < m_tweenCapacity)
        {
            m_freeTweens.Push(tween);
        }
    }
}
