namespace Sandtable.Engine.Tweens;

/// <summary>
/// What <see cref="Tween"/> and <see cref="Sequence"/> handles share. Bodies are pooled: once the
/// animation has finished or been killed the handle goes inert, and every call on it does
/// nothing, even after the body is reused for another animation.
/// </summary>
public abstract class TweenHandle<TSelf> where TSelf : TweenHandle<TSelf>
{
    private readonly Animation m_body;
    private readonly int m_version;

    private protected TweenHandle(Animation body)
    {
        m_body = body;
        m_version = body.Version;
    }

    internal bool Live => m_body.IsLive(m_version);

    /// <summary>Still running (waiting for its delay, playing, or held by a sequence that runs).</summary>
    public bool IsActive => Live;

    private TSelf Self => (TSelf)this;

    public TSelf SetDelay(float seconds)
    {
        if (Live)
            m_body.Delay = Math.Max(0f, seconds);
        return Self;
    }

    /// <summary>Runs on unscaled (real) time, so it goes on while the game is paused. Inside a sequence the sequence's clock counts.</summary>
    public TSelf SetUpdate(bool unscaledTime)
    {
        if (Live)
            m_body.Unscaled = unscaledTime;
        return Self;
    }

    public TSelf OnComplete(Action action)
    {
        if (Live)
            m_body.CompleteAction = action;
        return Self;
    }

    public TSelf OnUpdate(Action action)
    {
        if (Live)
            m_body.UpdateAction = action;
        return Self;
    }

    /// <summary>
    /// Stops where it is. With <paramref name="complete"/> it first jumps to its end and runs its
    /// completion callback. A tween inside a sequence is only dropped from it.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!Live)
            return;
        if (complete && m_body.Parent == null)
            m_body.Manager.Complete(m_body);
        else
            m_body.Manager.Kill(m_body);
    }

    /// <summary>Jumps to the end and runs the completion callback (ignored for a tween inside a sequence).</summary>
    public void Complete()
    {
        if (Live)
            m_body.Manager.Complete(m_body);
    }

    /// <summary>Starts again from the beginning, delay included; whatever already ran shows its start values again.</summary>
    public void Restart()
    {
        if (Live && m_body.Parent == null)
            m_body.Rewind();
    }

    private protected void SetLoopCount(int loops)
    {
        if (Live)
            m_body.Loops = loops < 0 ? -1 : Math.Max(1, loops);
    }
}
