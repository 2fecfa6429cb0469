using Sandtable.Engine.Crowd;

namespace Sandtable.Engine.Tests.Crowd;

public sealed class CrowdWorkerPoolTests
{
    [Fact]
    public void EveryRunFinishesAllItsWorkBeforeItReturns()
    {
        const int items = 400;
        var done = new int[items];
        int next = 0;
        using var pool = new CrowdWorkerPool(4, _ =>
        {
            // Items handed out one by one, as the crowd's chunks are; each takes a few microseconds.
            for (int i; (i = Interlocked.Increment(ref next) - 1) < items;)
            {
                Thread.SpinWait(500);
                Interlocked.Increment(ref done[i]);
            }
        });
        int joinedRuns = 0;
        for (int run = 1; run <= 60; run++)
        {
            next = 0;
            pool.Run();
            // A worker still busy on its last item when Run returned would leave it one short.
            for (int i = 0; i < items; i++)
                Assert.Equal(run, Volatile.Read(ref done[i]));
            if (pool.LastJoined > 0)
                joinedRuns++;
        }
        Assert.True(joinedRuns > 0, "no worker ever took part");
    }

    [Fact]
    public void AWorkersFailureReachesTheCallerAndThePoolGoesOn()
    {
        int joined = 0;
        bool fail = true;
        using var pool = new CrowdWorkerPool(2, worker =>
        {
            if (worker == 0)
            {
                // Keep the run open until the worker is inside it, so it surely fails within this run.
                SpinWait.SpinUntil(() => Volatile.Read(ref joined) > 0 || !fail, 10_000);
                return;
            }
            Interlocked.Increment(ref joined);
            if (fail)
                throw new InvalidOperationException("worker broke");
        });

        var error = Assert.Throws<AggregateException>(pool.Run);
        Assert.IsType<InvalidOperationException>(error.InnerException);

        fail = false;
        pool.Run();
    }

    [Fact]
    public void APoolOfOneRunsTheJobOnTheCaller()
    {
        int caller = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        using var pool = new CrowdWorkerPool(1, worker => ranOn = worker == 0 ? Environment.CurrentManagedThreadId : -2);
        pool.Run();
        Assert.Equal(caller, ranOn);
        Assert.Equal(0, pool.LastJoined);
    }
}
