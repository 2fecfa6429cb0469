namespace Sandtable.Engine.Crowd;

/// <summary>
/// Persistent background threads that run one job together with the calling thread. The job is
/// a delegate built once and given the worker number (0 is the caller), so a run allocates nothing.
/// </summary>
internal sealed class CrowdWorkerPool : IDisposable
{
    private readonly Action<int> m_job;
    private readonly Thread[] m_threads;
    private readonly SemaphoreSlim m_start = new(0);
    private readonly ManualResetEventSlim m_done = new(false);
    private int m_pending;
    private volatile bool m_stopping;
    private Exception? m_failure;

    public CrowdWorkerPool(int workers, Action<int> job)
    {
        m_job = job;
        m_threads = new Thread[Math.Max(0, workers - 1)];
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
        if (m_threads.Length > 0)
            m_start.Release(m_threads.Length);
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
        if (m_threads.Length > 0)
            m_start.Release(m_threads.Length);
        foreach (Thread t in m_threads)
            t.Join();
        m_start.Dispose();
        m_done.Dispose();
    }

    private void Loop(int worker)
    {
        while (true)
        {
            m_start.Wait();
            if (m_stopping)
                return;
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
