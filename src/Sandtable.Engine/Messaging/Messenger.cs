namespace Sandtable.Engine.Messaging;

/// <summary>
/// Typed, synchronous message bus. Publishing runs every handler subscribed to the message's
/// exact class before it returns; handlers may publish again (nested). The handler list of a
/// class is copied on write, so subscribing or disposing during a publish never disturbs the
/// publish in progress.
/// </summary>
public sealed class Messenger
{
    /// <summary>The current world's bus (<see cref="SceneWorld.Bus"/>).</summary>
    public static Messenger Default => SceneWorld.Current.Bus;

    private readonly Dictionary<Type, Subscription[]> m_handlers = new();

    /// <summary>Replaces the current world's bus; tests use it to start from a clean slate.</summary>
    public static Messenger ResetDefault() => SceneWorld.Current.Bus = new Messenger();

    public IDisposable Subscribe<T>(Action<T> handler) where T : Message
    {
        ArgumentNullException.ThrowIfNull(handler);
        var subscription = new Subscription(this, typeof(T), m => handler((T)m));
        m_handlers.TryGetValue(typeof(T), out var current);
        current ??= [];
        var next = new Subscription[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = subscription;
        m_handlers[typeof(T)] = next;
        return subscription;
    }

    public void Publish(Message message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!m_handlers.TryGetValue(message.GetType(), out var handlers))
            return;
        // The array is never mutated in place; a disposal during this loop is honoured by the flag.
        foreach (var subscription in handlers)
        {
            if (!subscription.Disposed)
                subscription.Handler(message);
        }
    }

    public int SubscriberCount<T>() where T : Message =>
        m_handlers.TryGetValue(typeof(T), out var handlers) ? handlers.Length : 0;

    private void Remove(Subscription subscription)
    {
        if (!m_handlers.TryGetValue(subscription.MessageType, out var current))
            return;
        int index = Array.IndexOf(current, subscription);
        if (index < 0)
            return;
        if (current.Length == 1)
        {
            m_handlers.Remove(subscription.MessageType);
            return;
        }
        var next = new Subscription[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        m_handlers[subscription.MessageType] = next;
    }

    private sealed class Subscription(Messenger owner, Type messageType, Action<Message> handler) : IDisposable
    {
        public Type MessageType { get; } = messageType;
        public Action<Message> Handler { get; } = handler;
        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (Disposed)
                return;
            Disposed = true;
            owner.Remove(this);
        }
    }
}
