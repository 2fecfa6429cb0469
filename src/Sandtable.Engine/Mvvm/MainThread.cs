using System.Collections.Concurrent;

namespace Sandtable.Engine.Mvvm;

/// <summary>
/// Work handed to the main loop from other threads (for example a callback from a background
/// service). Posting is lock-free and safe from any thread; the host pumps once a frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();

    public static int Pending => s_queue.Count;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the work posted before this call, in posting order. Work posted while pumping waits
    /// for the next frame, so a job that re-posts itself cannot stall the frame. A failing job is
    /// logged and the rest still run. Returns how many jobs ran.
    /// </summary>
    public static int Pump()
    {
        int count = s_queue.Count;
        int ran = 0;
        for (int i = 0; i < count && s_queue.TryDequeue(out var action); i++)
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

    /// <summary>Drops pending work; tests start from an empty queue.</summary>
    public static void Clear() => s_queue.Clear();
}
