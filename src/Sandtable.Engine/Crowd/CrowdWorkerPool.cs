namespace Sandtable.Engine.Crowd;

/// <summary>
/// Persistent background threads that run one job together with the calling thread. The job is
/// a delegate built once and given the worker number (0 is the caller), so a run allocates nothing.
/// Each worker sleeps on its own event: one shared semaphore woke them one after another.
/// </summary>
internal sealed class CrowdWorkerPool : IDisposable
{
    private readonly Action<int> m_job;
    private readonly Thread[] m_threads;
    private readonly ManualResetEventSlim[] m_wake;
    private readonly ManualResetEventSlim m_done = new(false);
    private int m_pending;
    private volatile bool m_stopping;
    private Exception? m_failure;

    public CrowdWorkerPool(int workers, Action<int> job)
    {
        m_job = job;
        m_threads = new Thread[Math.Max(0, workers - 1)];
        m_wake = new ManualResetEventSlim[m_threads.Length];
        for (int t = 0; t < m_wake.Length; t++)
            m_wake[t] = new ManualResetEventSlim(false, 2047);
        for (int t = 0; t < m_threads.Length; t++)
        {
            int worker = t + 1;
            m_threads[t] = new Thread(() => Loop(worker)) { IsBackground = true, Name = "Crowd worker " + worker };
            m_threads[t].Start();
        }
    }

    /// <summary>Threads taking part in a run, the caller included.</summary>
    public int Workers => m_threads.Length + 1;

    public void Run()
    {
        m_failure = null;
        m_done.Reset();
        Volatile.Write(ref m_pending, m_threads.Length);
        foreach (ManualResetEventSlim wake in m_wake)
            wake.Set();
        try
        {
            m_job(0);
        }
        finally
        {
            if (m_threads.Length > 0)
                m_done.Wait();
        }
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

    private void Loop(int worker)
    {
        while (true)
        {
            ManualResetEventSlim wake = m_wake[worker - 1];
            wake.Wait();
            if (m_stopping)
                return;
            // Reset before reporting done: the next run's Set can only come after every worker reported.
            wake.Reset();
            try
            {
                m_job(worker);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref m_failure, e, null);
            }
            if (Interlocked.Decrement(ref m_pending) == 0)
                m_done.Set();
        }
    }
}
