using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>A daily-shop item is to be paid out.</summary>
public sealed class DailyShopRewardMessage(DailyShopType type, object? sender = null) : Message(sender)
{
    public DailyShopType type = type;
}
