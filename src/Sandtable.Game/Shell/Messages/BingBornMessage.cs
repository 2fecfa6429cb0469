using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>A soldier group has just been placed on the grid.</summary>
public sealed class BingBornMessage(SoldierData soldierData, object? sender = null) : Message(sender)
{
    public SoldierData soldierData = soldierData;
}
