using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Asks the SDK service to log in with an outside account.</summary>
public sealed class LoginThird(Sandtable.Game.Platform.LoginThirdType type, object? sender = null) : Message(sender)
{
    public Sandtable.Game.Platform.LoginThirdType type = type;
}
