using System.Collections;

namespace Sandtable.Engine.Routines;

/// <summary>
/// One running routine. Nested iterators it yields run on its own stack, so stopping the
/// routine stops them too.
/// </summary>
public sealed class Routine
{
    private enum WaitKind
    {
        None,
        NextFrame,
        GameTime,
        RealTime,
        Routine,
        Condition,
    }

    // Frame times summed as floats fall a hair short (ten frames of 0.1 s are not quite 1 s);
    // without this slack such a wait would take one frame more.
    private const float TimeTolerance = 1e-5f;

    private readonly Stack<IEnumerator> m_stack = new();
    private WaitKind m_wait;
    private float m_remaining;
    private Routine? m_awaited;
    private Func<bool>? m_condition;

    internal Routine(RoutineScheduler scheduler, IEnumerator body)
    {
        Scheduler = scheduler;
        m_stack.Push(body);
        IsRunning = true;
    }

    internal RoutineScheduler Scheduler { get; }

    public bool IsRunning { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        m_stack.Clear();
        m_awaited = null;
        m_condition = null;
    }

    /// <summary>Whether the current wait is over; advances the wait's clock by this frame.</summary>
    internal bool WaitOver(float deltaTime, float unscaledDeltaTime)
    {
        switch (m_wait)
        {
            case WaitKind.GameTime:
                m_remaining -= deltaTime;
                return m_remaining <= TimeTolerance;
            case WaitKind.RealTime:
                m_remaining -= unscaledDeltaTime;
                return m_remaining <= TimeTolerance;
            case WaitKind.Routine:
                return m_awaited == null || !m_awaited.IsRunning;
            case WaitKind.Condition:
                try
                {
                    return m_condition == null || m_condition();
                }
                catch (Exception e)
                {
                    Fail(e);
                    return false;
                }
            default:
                return true;
        }
    }

    /// <summary>
    /// Runs the routine until its next real wait. A nested iterator starts at once; when it ends,
    /// its parent goes on in the same step.
    /// </summary>
    internal void Step()
    {
        m_wait = WaitKind.None;
        m_awaited = null;
        m_condition = null;
        try
        {
            while (IsRunning && m_stack.Count > 0)
            {
                var top = m_stack.Peek();
                bool more = top.MoveNext();
                if (!IsRunning)
                    return;
                if (!more)
                {
                    m_stack.Pop();
                    continue;
                }
                if (SetWait(top.Current))
                    return;
            }
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        if (m_stack.Count == 0)
            IsRunning = false;
    }

    // A faulty routine must not take the main loop down with it: it is logged and stopped.
    private void Fail(Exception e)
    {
        Log.Error("Routine failed: " + e);
        Stop();
    }

    /// <summary>Records what the routine waits for; false when the yielded value is an iterator to run now.</summary>
    private bool SetWait(object? yielded)
    {
        switch (yielded)
        {
            case null:
                m_wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                m_wait = WaitKind.GameTime;
                m_remaining = w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                m_wait = WaitKind.RealTime;
                m_remaining = w.Seconds;
                return true;
            case WaitUntil w:
                if (w.Condition())
                    return false;
                m_wait = WaitKind.Condition;
                m_condition = w.Condition;
                return true;
            case Routine r:
                if (r == this)
                    throw new InvalidOperationException("A routine cannot wait for itself.");
                if (!r.IsRunning)
                    return false;
                m_wait = WaitKind.Routine;
                m_awaited = r;
                return true;
            case IEnumerator nested:
                m_stack.Push(nested);
                return false;
            default:
                // Anything else (a number, a stray object) is read as "next frame", as a plain yield would be.
                m_wait = WaitKind.NextFrame;
                return true;
        }
    }
}
