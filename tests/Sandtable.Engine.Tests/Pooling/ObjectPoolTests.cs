/*
 * Checks `ObjectPool` through its idle and active counts, the number of factory calls and the
 * identity of the objects it hands out. The tests cover the prefill, the get and release hooks,
 * the cap on idle objects, repeated release of one object, and that a warm pool allocates nothing.
 */
using Sandtable.Engine.Pooling;

namespace Sandtable.Engine.Tests.Pooling;

public class ObjectPoolTests
{
    private sealed class Item
    {
        public int Uses;
    }

    /// <summary>
    /// The smaller of the two sizes wins: asking for 20 with a maximum of 5 makes only 5 objects,
    /// and none are made just to be dropped.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 3)]
    [InlineData(0, 10, 0)]
    [InlineData(20, 5, 5)]
    public void PrefillsInitialSizeUpToTheMaximum(int initial, int max, int expectedIdle)
    {
        int made = 0;
        var pool = new ObjectPool<Item>(() => { made++; return new Item(); }, initial, max);
        Assert.Equal(expectedIdle, pool.CountInactive);
        Assert.Equal(expectedIdle, made);
        Assert.Equal(0, pool.CountActive);
    }

    [Fact]
    public void ReusesReleasedObjectsAndCallsHooks()
    {
        int made = 0;
        // The two hooks add different amounts, so the final number shows how often each one ran.
        var pool = new ObjectPool<Item>(() => { made++; return new Item(); }, 1, 4, onGet: i => i.Uses++, onRelease: i => i.Uses += 100);
        var a = pool.Get();
        pool.Release(a);
        var b = pool.Get();
        Assert.Same(a, b);
        Assert.Equal(1, made);
        // Get adds 1, release adds 100, the second get adds 1: 102. Prefilling therefore runs
        // neither hook.
        Assert.Equal(102, b.Uses);
        Assert.Equal(1, pool.CountActive);
    }

    [Fact]
    public void ReleaseBeyondMaximumDropsTheObject()
    {
        var pool = new ObjectPool<Item>(() => new Item(), 0, 2);
        // The maximum of 2 limits idle objects only, so a third get still succeeds; on release the
        // third object is dropped.
        var items = new[] { pool.Get(), pool.Get(), pool.Get() };
        Assert.Equal(3, pool.CountActive);
        foreach (var item in items)
            pool.Release(item);
        Assert.Equal(2, pool.CountInactive);
        Assert.Equal(0, pool.CountActive);
    }

    [Fact]
    public void DoubleReleaseIsIgnoredSoNoObjectIsHandedOutTwice()
    {
        var pool = new ObjectPool<Item>(() => new Item(), 0, 10);
        var a = pool.Get();
        // A second object stays out so that a wrongly counted double release would show as 0
        // active instead of 1.
        pool.Get();
        pool.Release(a);
        pool.Release(a);
        Assert.Equal(1, pool.CountInactive);
        Assert.Equal(1, pool.CountActive);
        // Only one object is idle, so the second get has to make a new one. Had the pool stored
        // `a` twice, both gets would return it.
        var first = pool.Get();
        var second = pool.Get();
        Assert.NotSame(first, second);
    }

    [Fact]
    public void GetAndReleaseAllocateNothingOnceWarm()
    {
        var pool = new ObjectPool<Item>(() => new Item(), 8, 8);
        var held = new Item[8];
        // One full round runs before measuring, so one-time costs are not counted. The counter
        // covers the current thread only, which keeps parallel tests out of the result.
        for (int i = 0; i < 8; i++)
            held[i] = pool.Get();
        for (int i = 0; i < 8; i++)
            pool.Release(held[i]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 100; round++)
        {
            for (int i = 0; i < 8; i++)
                held[i] = pool.Get();
            for (int i = 0; i < 8; i++)
                pool.Release(held[i]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
