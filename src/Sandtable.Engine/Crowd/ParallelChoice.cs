namespace Sandtable.Engine.Crowd;

/// <summary>
/// Whether a step "on every core" should really go wide: on a machine whose cores are busy with
/// other work, waking a dozen threads can cost more than it saves. Both ways are timed as they
/// run (the cost per agent, smoothed), the cheaper one is used, and the other is tried again
/// every <see cref="RetryEvery"/> steps in case the load has changed. The result is the same
/// either way; only the time differs.
/// </summary>
internal struct ParallelChoice
{
    /// <summary>Steps between two tries of the way not taken.</summary>
    public const int RetryEvery = 32;

    private const double Smoothing = 0.25;

    private double m_wide;
    private double m_single;
    private int m_steps;

    /// <summary>Whether the next step should use the workers.</summary>
    public bool NextIsWide()
    {
        m_steps++;
        // Each way is measured once before either is preferred.
        if (m_wide == 0)
            return true;
        if (m_single == 0)
            return false;
        bool wide = m_wide <= m_single;
        return m_steps % RetryEvery == 0 ? !wide : wide;
    }

    /// <summary>Records what a step cost, in seconds per agent, and which way it ran.</summary>
    public void Record(bool wide, double secondsPerAgent)
    {
        if (!(secondsPerAgent > 0) || double.IsInfinity(secondsPerAgent))
            return;
        bool preferred = m_wide != 0 && m_single != 0 && (m_wide <= m_single) == wide;
        ref double cost = ref wide ? ref m_wide : ref m_single;
        // The way in use is smoothed over its many steps; a retry of the other stands for itself, as its old figure is stale.
        cost = cost == 0 || !preferred ? secondsPerAgent : cost + (secondsPerAgent - cost) * Smoothing;
    }
}
