/*
 * Carries the DragGroup the recycle dialog is about, held by reference, so a handler sees the
 * group's current state if it is a class.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Opens the recycle dialog for one grid group.</summary>
public sealed class ShowHuiShouDialogMessage(Sandtable.Game.Battle.DragGroup dragGroup, object? sender = null) : Message(sender)
{
    public Sandtable.Game.Battle.DragGroup dragGroup = dragGroup;
}
