using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Asks the SDK service to show a rewarded advertisement and pay on success.</summary>
public sealed class ShowRewardAD(ADType type, int coin, int gem, string eventKey, object? sender = null) : Message(sender)
{
    public ADType type = type;
    public int coin = coin;
    public int gem = gem;
    public string eventKey = eventKey;
}
