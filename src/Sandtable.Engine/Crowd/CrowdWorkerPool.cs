namespace Sandtable.Engine.Crowd;

/// <summary>
/// Persistent background threads that run one job together with the calling thread. The job is
/// a delegate built once and given the worker number (0 is the caller), so a run allocates nothing.
/// The job hands out its work in chunks, so a run is complete once the caller's share returns and
/// every worker that joined has left: a worker the scheduler wakes too late finds the run closed
/// and goes back to sleep, instead of holding the caller up on a loaded machine. Idle workers
/// spin only briefly, then sleep in the kernel.
/// </summary>
internal sealed class CrowdWorkerPool : IDisposable
{
    /// <summary>Spins before a wait goes to the kernel: a few microseconds, about a step's gap on a busy frame.</summary>
    public const int SpinCount = 30;

    private const int Closed = int.MinValue;

    private readonly Action<int> m_job;
    private readonly Thread[] m_threads;
    private readonly ManualResetEventSlim[] m_wake;
    private readonly ManualResetEventSlim m_done = new(false, SpinCount);
    // Workers inside the current run, with Closed set once the caller's share is done.
    private int m_state = Closed;
    private volatile bool m_stopping;
    private Exception? m_failure;

    public CrowdWorkerPool(int workers, Action<int> job)
    {
        m_job = job;
        m_threads = new Thread[Math.Max(0, workers - 1)];
        m_wake = new ManualResetEventSlim[m_threads.Length];
        for (int t = 0; t < m_wake.Length; t++)
            m_wake[t] = new ManualResetEventSlim(false, SpinCount);
        for (int t = 0; t < m_threads.Length; t++)
        {
            int worker = t + 1;
            m_threads[t] = new Thread(() => Loop(worker)) { IsBackground = true, Name = "Crowd worker " + worker };
            m_threads[t].Start();
        }
    }

    /// <summary>Threads that may take part in a run, the caller included.</summary>
    public int Workers => m_threads.Length + 1;

    /// <summary>Workers (not the caller) that joined the last run: fewer than asked when some woke too late.</summary>
    public int LastJoined { get; private set; }

    public void Run()
    {
        m_failure = null;
        m_done.Reset();
        Volatile.Write(ref m_state, 0);
        foreach (ManualResetEventSlim wake in m_wake)
            wake.Set();
        int joined = 0;
        try
        {
            m_job(0);
        }
        finally
        {
            // From here no worker joins; wait only for those already inside.
            joined = Interlocked.Or(ref m_state, Closed) & ~Closed;
            if (joined > 0)
                m_done.Wait();
        }
        LastJoined = joined;
        if (m_failure is { } failure)
            throw new AggregateException("a crowd worker failed", failure);
    }

    public void Dispose()
    {
        m_stopping = true;
        foreach (ManualResetEventSlim wake in m_wake)
            wake.Set();
        foreach (Thread t in m_threads)
            t.Join();
        foreach (ManualResetEventSlim wake in m_wake)
            wake.Dispose();
        m_done.Dispose();
    }

    /// <summary>Enters the open run, if there is one.</summary>
    private bool TryJoin()
    {
        while (true)
        {
            int state = Volatile.Read(ref m_state);
            if (state < 0)
                return false;
            if (Interlocked.CompareExchange(ref m_state, state + 1, state) == state)
                return true;
        }
    }

    private void Loop(int worker)
    {
        ManualResetEventSlim wake = m_wake[worker - 1];
        while (true)
        {
            wake.Wait();
            if (m_stopping)
                return;
            // Reset before joining: a Set for the next run then either comes later or finds this
            // worker already inside that run.
            wake.Reset();
            if (!TryJoin())
                continue;
            try
            {
                m_job(worker);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref m_failure, e, null);
            }
            // The last one out of a closed run lets the caller go.
            if (Interlocked.Decrement(ref m_state) == Closed)
                m_done.Set();
        }
    }
}
