using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Tells the player that coins (coin true) or gems are short.</summary>
public sealed class ShowResourceWarningDialogMessage(bool coin, object? sender = null) : Message(sender)
{
    public bool show = true;
    public bool coin = coin;
}
