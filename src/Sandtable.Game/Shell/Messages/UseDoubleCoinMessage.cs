/*
 * Carries the start position given by whoever uses the card; it holds no count, unlike the message
 * for received cards.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>The player uses a double-coin card.</summary>
public sealed class UseDoubleCoinMessage(Vector3 startPos, object? sender = null) : Message(sender)
{
    public Vector3 startPos = startPos;
}
