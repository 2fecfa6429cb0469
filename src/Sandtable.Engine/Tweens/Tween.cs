namespace Sandtable.Engine.Tweens;

/// <summary>A handle to one tween; see <see cref="TweenHandle{TSelf}"/> for its lifetime.</summary>
public sealed class Tween : TweenHandle<Tween>
{
    private readonly TweenCore m_core;

    internal Tween(TweenCore core) : base(core) => m_core = core;

    internal TweenCore Core => m_core;

    /// <summary>Part of a sequence, which drives it.</summary>
    public bool InSequence => Live && m_core.Parent != null;

    public float Duration => Live ? m_core.Duration : 0f;

    public Tween SetEase(Ease ease)
    {
        if (Live)
        {
            m_core.Ease = ease;
            m_core.Curve = null;
        }
        return this;
    }

    /// <summary>Eases with a custom curve over [0, 1] (an authored animation curve).</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live)
            m_core.Curve = curve;
        return this;
    }

    /// <summary>Plays the tween this many times in all (-1 for ever; inside a sequence an endless tween plays once).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        SetLoopCount(loops);
        if (Live)
            m_core.LoopType = loopType;
        return this;
    }
}
