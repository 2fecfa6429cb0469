using Sandtable.Engine.Messaging;

namespace Sandtable.Game.Shell.Messages;

/// <summary>The battle's hide switch turned the whole interface off (or on again), panels of other screens included.</summary>
public sealed class HideInterfaceMessage(bool hidden, object? sender = null) : Message(sender)
{
    public bool hidden { get; } = hidden;
}
