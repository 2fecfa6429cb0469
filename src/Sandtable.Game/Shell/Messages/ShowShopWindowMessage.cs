using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Opens the coin shop at an initial scroll position (0 to 1).</summary>
public sealed class ShowShopWindowMessage(float initScrollPos, object? sender = null) : Message(sender)
{
    public float initScrollPos = initScrollPos;
}
