using System.Collections.Concurrent;

namespace Sandtable.Engine.Mvvm;

/// <summary>
/// Work handed to one world's main loop from other threads (for example a callback from a
/// background service). Posting is lock-free and safe from any thread; the loop pumps once a frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_queue = new();

    public int Pending => m_queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the work posted before this call, in posting order. Work posted while pumping waits
    /// for the next frame, so a job that re-posts itself cannot stall the frame. A failing job is
    /// logged and the rest still run. Returns how many jobs ran.
    /// </summary>
    public int Pump()
    {
        int count = m_queue.Count;
        int ran = 0;
        for (int i = 0; i < count && m_queue.TryDequeue(out var action); i++)
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("Main-thread job failed: " + e);
            }
        }
        return ran;
    }

    /// <summary>Drops pending work.</summary>
    public void Clear() => m_queue.Clear();
}
