using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>The interface language was (re)applied.</summary>
public sealed class ChangeLanguageMessage(object? sender = null) : Message(sender);
