/*
 * Checks that the engine's static accessors (messenger, tweens, routines, time, random, contexts,
 * log) answer from the world that is current where they are called. The tests make a world
 * current, use the statics, and then look from another world, thread or continuation. The current
 * world travels with the execution context, so started threads and awaits inherit it unless that
 * flow is suppressed.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine.Tests.Core;

public sealed class SceneWorldTests
{
    private sealed class Ping : Message;

    [Fact]
    public void The_accessors_resolve_to_the_world_made_current_and_follow_a_switch()
    {
        var first = new SceneWorld();
        var second = new SceneWorld();

        first.MakeCurrent();
        Rng.InitShared(7);
        DataFolder.Path = "/tmp/first";
        // These statics write into the first world. After the switch the second must show none of
        // it: no player context and a delta time of 0.
        Time.Advance(0.5f);
        Context.AddContext("Player", new PlayerContext("a"));
        second.MakeCurrent();

        Assert.Same(second.Bus, Messenger.Default);
        Assert.Same(second.Tweens, TweenManager.Default);
        Assert.Same(second.Routines, RoutineScheduler.Main);
        Assert.Same(second.ApplicationContext, Context.GetApplicationContext());
        Assert.Same(second.Random, Rng.Shared);
        Assert.Null(Context.GetContext("Player"));
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Null(UiCanvas.Main);

        first.MakeCurrent();
        Assert.Same(first.Bus, Messenger.Default);
        Assert.Equal("/tmp/first", first.DataFolderOrNull);
        Assert.Equal(0.5f, Time.DeltaTime);
        Assert.Equal("a", Assert.IsType<PlayerContext>(Context.GetContext("Player")).UserName);
        // A fresh generator with seed 7 gives the same first number only if nothing has drawn from
        // or reseeded the first world's generator since.
        Assert.Equal(new Rng(7).NextUInt(), Rng.Shared.NextUInt());
        // The second world is no longer current here, so its leaving must not take the first one
        // away.
        second.Leave();
        Assert.Same(first, SceneWorld.CurrentOrNull);
        first.Leave();
        Assert.Null(SceneWorld.CurrentOrNull);
    }

    [Fact]
    public void Threads_and_continuations_started_from_a_world_stay_in_it_and_bare_threads_get_their_own()
    {
        var world = new SceneWorld().MakeCurrent();
        SceneWorld? inThread = null, bare = null;
        var child = new Thread(() => inThread = SceneWorld.CurrentOrNull);
        child.Start();
        child.Join();
        Assert.Same(world, inThread);

        // With the flow suppressed the new thread inherits no world. It asks through Current,
        // which gives it one of its own, where the thread above used CurrentOrNull and only
        // looked.
        using (ExecutionContext.SuppressFlow())
        {
            var lone = new Thread(() => bare = SceneWorld.Current);
            lone.Start();
            lone.Join();
        }
        Assert.NotNull(bare);
        Assert.NotSame(world, bare);
        Assert.Same(world, SceneWorld.Current);
    }

    [Fact]
    public async Task An_async_continuation_on_another_thread_still_sees_its_world()
    {
        var world = new SceneWorld().MakeCurrent();
        // Without ConfigureAwait(false) the rest could be sent back to the test's own
        // synchronization context; this way it may go on from a pool thread.
        await Task.Run(() => Thread.Sleep(10)).ConfigureAwait(false);
        await Task.Yield();
        Assert.Same(world, SceneWorld.CurrentOrNull);
        Assert.Same(world.MainThread, SceneWorld.Current.MainThread);
    }

    [Fact]
    public void Two_worlds_on_two_threads_keep_their_messages_work_and_log_lines_apart()
    {
        const int Rounds = 300;
        // Holds both threads until each has its sink and subscription, so that their rounds
        // overlap.
        using var start = new Barrier(2);
        var heard = new int[2];
        var pumped = new int[2];
        var lines = new List<string>[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // The lambda needs its own copy, since the loop variable is shared. A thread reading i
            // after the loop would get 2, past the end of the arrays.
            int side = i;
            lines[side] = new List<string>();
            threads[i] = new Thread(() =>
            {
                var world = new SceneWorld().MakeCurrent();
                using var sink = Log.AddSink((_, line) => lines[side].Add(line));
                Messenger.Default.Subscribe<Ping>(_ => heard[side]++);
                start.SignalAndWait();
                for (int round = 0; round < Rounds; round++)
                {
                    Messenger.Default.Publish(new Ping());
                    // Post only queues the work, and the pump on the next line runs it on this
                    // same thread. Each counter slot thus has one writer and needs no interlocked
                    // add.
                    MainThread.Post(() => pumped[side]++);
                    world.MainThread.Pump();
                    Log.Info("side " + side);
                }
            });
            threads[i].Start();
        }
        foreach (var thread in threads)
            thread.Join();

        // Exact counts catch a leak either way: a shared messenger would add the other side's
        // pings to the 300, and work pumped by the wrong side would shift the totals.
        Assert.Equal([Rounds, Rounds], heard);
        Assert.Equal([Rounds, Rounds], pumped);
        Assert.All(lines[0], l => Assert.Equal("side 0", l));
        Assert.All(lines[1], l => Assert.Equal("side 1", l));
        Assert.Equal(Rounds, lines[0].Count);
        Assert.Equal(Rounds, lines[1].Count);
    }

    [Fact]
    public void A_disposed_sink_hears_nothing_more_and_the_others_go_on()
    {
        var first = new List<string>();
        var second = new List<string>();
        var a = Log.AddSink((_, l) => first.Add(l));
        using var b = Log.AddSink((_, l) => second.Add(l));
        Log.Warning("one");
        a.Dispose();
        Log.Warning("two");
        Assert.Equal(["one"], first);
        Assert.Equal(["one", "two"], second);
    }

    [Fact]
    public void Leave_lets_go_only_of_the_current_world()
    {
        var current = new SceneWorld().MakeCurrent();
        // This world was never made current, so its leaving has nothing to let go of.
        new SceneWorld().Leave();
        Assert.Same(current, SceneWorld.CurrentOrNull);
    }
}
