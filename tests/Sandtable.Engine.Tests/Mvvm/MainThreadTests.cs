/*
 * Checks the queue that carries work to the main thread: jobs go in through Post from whichever
 * thread, and Pump runs them on its caller's thread and returns how many it ran. The queue is
 * static, so the constructor clears it before each test. Each test posts first, pumps second, and
 * then looks at what the jobs recorded.
 */
using Sandtable.Engine.Mvvm;

namespace Sandtable.Engine.Tests.Mvvm;

public class MainThreadTests
{
    public MainThreadTests() => MainThread.Clear();

    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnlyWhenPumpedOnTheCallingThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list needs no lock here, because the jobs run on the pumping thread alone and
        // the posters have been joined by then.
        var ranOn = new List<int>();
        var posters = new Thread[4];
        for (int t = 0; t < posters.Length; t++)
        {
            posters[t] = new Thread(() =>
            {
                for (int i = 0; i < 250; i++)
                    MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
            });
            posters[t].Start();
        }
        foreach (var poster in posters)
            poster.Join();
        Assert.Empty(ranOn);
        Assert.Equal(1000, MainThread.Pump());
        Assert.Equal(1000, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void WorkPostedWhilePumpingWaitsForTheNextPump()
    {
        var log = new List<string>();
        // The first job posts another while the queue is being pumped. It lands behind "second"
        // and outside the current batch, so a job that reposts itself cannot keep one Pump going
        // forever.
        MainThread.Post(() =>
        {
            log.Add("first");
            MainThread.Post(() => log.Add("reposted"));
        });
        MainThread.Post(() => log.Add("second"));
        MainThread.Pump();
        Assert.Equal(["first", "second"], log);
        MainThread.Pump();
        Assert.Equal(["first", "second", "reposted"], log);
    }

    [Fact]
    public void AFailingJobIsLoggedAndTheRestStillRun()
    {
        var errors = new List<string>();
        using var sink = Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Error && text.Contains("job exploded"))
                errors.Add(text);
        });
        bool after = false;
        MainThread.Post(() => throw new InvalidOperationException("job exploded"));
        MainThread.Post(() => after = true);
        MainThread.Pump();
        Assert.True(after);
        Assert.Single(errors);
    }
}
