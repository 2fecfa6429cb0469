namespace Sandtable.Engine.Tweens;

/// <summary>
/// A handle to a timeline of tweens, waits and callbacks. <see cref="Append"/> places a tween at
/// the current end, <see cref="Join"/> at the start of the previously placed one, and
/// <see cref="Insert"/> at a given time. Tweens added here are driven by the sequence, not on
/// their own. The handle goes inert once the sequence ends.
/// </summary>
public sealed class Sequence : TweenHandle<Sequence>
{
    private readonly SequenceCore m_core;

    internal Sequence(SequenceCore core) : base(core) => m_core = core;

    internal SequenceCore Body => m_core;

    /// <summary>The length of one loop.</summary>
    public float Duration => Live ? m_core.Duration : 0f;

    public Sequence Append(Tween tween) => Place(tween, Live ? m_core.Duration : 0f);

    public Sequence Join(Tween tween) => Place(tween, Live ? m_core.LastStart : 0f);

    public Sequence Insert(float time, Tween tween) => Place(tween, time);

    public Sequence AppendInterval(float seconds)
    {
        if (Live)
        {
            m_core.LastStart = m_core.Duration;
            m_core.AddInterval(seconds);
        }
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Live ? m_core.Duration : 0f, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live)
            m_core.Add(time, null, callback);
        return this;
    }

    /// <summary>Plays the sequence this many times in all (-1 for ever); every loop restarts it.</summary>
    public Sequence SetLoops(int loops)
    {
        SetLoopCount(loops);
        return this;
    }

    private Sequence Place(Tween tween, float time)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Live)
            return this;
        var core = tween.Core;
        if (!tween.Live || core.Parent != null || core.Manager != m_core.Manager)
        {
            Log.Warning("Sequence: a tween that has ended, or already belongs to a sequence, cannot be added.");
            return this;
        }
        m_core.LastStart = Math.Max(0f, time);
        m_core.Add(time, core, null);
        return this;
    }
}
