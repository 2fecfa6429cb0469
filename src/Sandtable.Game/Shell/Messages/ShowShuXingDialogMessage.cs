/*
 * Carries the soldier type and level to show in the detail window; neither value is checked here,
 * so ranges are up to sender and handler.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Opens the soldier detail window.</summary>
public sealed class ShowShuXingDialogMessage(SoldierType type, int level, object? sender = null) : Message(sender)
{
    public SoldierType type = type;
    public int level = level;
}
