/*
 * Checks that Messenger delivers synchronously, by message class, to subscriptions that last until
 * they are disposed. Each test creates its own bus, and the order of entries in a list or the
 * value of a counter shows who was called and when.
 */
using Sandtable.Engine.Messaging;

namespace Sandtable.Engine.Tests.Messaging;

public class MessengerTests
{
    private sealed class Ping(int value) : Message
    {
        public int Value { get; } = value;
    }

    private sealed class Pong : Message;

    [Fact]
    public void PublishWithoutSubscribersDoesNothing()
    {
        var bus = new Messenger();
        bus.Publish(new Ping(1));
        Assert.Equal(0, bus.SubscriberCount<Ping>());
    }

    [Fact]
    public void NestedPublishCompletesBeforeOuterReturns()
    {
        var bus = new Messenger();
        var log = new List<string>();
        bus.Subscribe<Ping>(_ =>
        {
            log.Add("ping-start");
            // The inner publish runs its handlers before it returns, so "pong" lands between the
            // two ping entries rather than after them.
            bus.Publish(new Pong());
            log.Add("ping-end");
        });
        bus.Subscribe<Pong>(_ => log.Add("pong"));
        bus.Publish(new Ping(1));
        Assert.Equal(new[] { "ping-start", "pong", "ping-end" }, log);
    }

    [Fact]
    public void DisposedSubscriberStopsWhileOthersContinue()
    {
        var bus = new Messenger();
        int a = 0, b = 0;
        var sa = bus.Subscribe<Ping>(_ => a++);
        bus.Subscribe<Ping>(_ => b++);
        bus.Publish(new Ping(1));
        sa.Dispose();
        bus.Publish(new Ping(2));
        // The first handler saw only the publish before its disposal, and the second saw both.
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void SubscribeAndDisposeDuringPublishDoNotDisturbIt()
    {
        var bus = new Messenger();
        var seen = new List<string>();
        // Declared ahead of time because the first handler captures it before the second
        // subscription exists. By the time of the publish it is set.
        IDisposable? second = null;
        bus.Subscribe<Ping>(_ =>
        {
            seen.Add("first");
            second?.Dispose();
            // Each publish adds one more late subscriber. The second publish reaches the one added
            // during the first but not the one it adds itself, so "late" appears once.
            bus.Subscribe<Ping>(_ => seen.Add("late"));
        });
        second = bus.Subscribe<Ping>(_ => seen.Add("second"));
        bus.Publish(new Ping(1));
        // The disposed one is skipped at once; the late one joins from the next publish.
        Assert.Equal(new[] { "first" }, seen);
        seen.Clear();
        bus.Publish(new Ping(2));
        Assert.Equal(new[] { "first", "late" }, seen);
    }

    [Fact]
    public void DeliveryIsByExactClass()
    {
        var bus = new Messenger();
        int pings = 0;
        bus.Subscribe<Ping>(_ => pings++);
        // Ping and Pong share the base class Message, which is not enough for a Ping handler to
        // receive a Pong.
        bus.Publish(new Pong());
        Assert.Equal(0, pings);
    }
}
