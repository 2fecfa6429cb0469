using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>An advertisement spin was paid.</summary>
public sealed class ADSpinMessage(object? sender = null) : Message(sender);
