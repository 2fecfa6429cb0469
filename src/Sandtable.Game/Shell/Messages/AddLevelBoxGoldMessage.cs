using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>A gold level box was received; its icon flies from startPos.</summary>
public sealed class AddLevelBoxGoldMessage(Vector3 startPos, object? sender = null) : Message(sender)
{
    public Vector3 startPos = startPos;
}
