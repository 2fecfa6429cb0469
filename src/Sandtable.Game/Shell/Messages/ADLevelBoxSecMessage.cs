using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>A level-box advertisement was paid: the gold box opens sooner.</summary>
public sealed class ADLevelBoxSecMessage(object? sender = null) : Message(sender);
