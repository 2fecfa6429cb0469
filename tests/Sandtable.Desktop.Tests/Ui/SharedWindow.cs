using System.Collections.Concurrent;
using Raylib_cs;

namespace Sandtable.Desktop.Tests.Ui;

/// <summary>
/// One hidden raylib window for the whole test assembly, on a thread of its own. Raylib's GL
/// context belongs to the thread that opened it, and tests run on whatever thread xunit picks;
/// opening and closing a window again and again in one process is what brought the test host
/// down. Drawing tests hand their work to <see cref="Run"/>, which runs it there, one at a time.
/// The window is never closed: it goes with the process.
/// </summary>
public static class SharedWindow
{
    public const int Width = 540;
    public const int Height = 960;

    private static readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> s_work = new();
    private static readonly Lazy<bool> s_opened = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits; its exception comes back here.</summary>
    public static void Run(Action work)
    {
        Assert.True(s_opened.Value, "no window");
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        s_work.Add((work, done));
        done.Task.GetAwaiter().GetResult();
    }

    private static bool Open()
    {
        var ready = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, Height, "tests");
            bool ok = Raylib.IsWindowReady();
            ready.SetResult(ok);
            if (!ok)
                return;
            foreach (var (work, finished) in s_work.GetConsumingEnumerable())
            {
                try
                {
                    work();
                    finished.SetResult();
                }
                catch (Exception e)
                {
                    finished.SetException(e);
                }
            }
        })
        {
            IsBackground = true,
            Name = "raylib window",
        };
        thread.Start();
        return ready.Task.GetAwaiter().GetResult();
    }
}
