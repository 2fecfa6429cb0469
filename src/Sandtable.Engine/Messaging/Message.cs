namespace Sandtable.Engine.Messaging;

/// <summary>Base of every bus message. The sender is informational; no handler reads it.</summary>
public abstract class Message
{
    protected Message(object? sender = null) => Sender = sender;

    public object? Sender { get; init; }
}
