/*
 * Carries the screen to open and one optional integer, which reads 0 both when it was left out and
 * when 0 was passed.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Asks the main window to open a screen.</summary>
public sealed class ShowViewMessage(ShowViewType type, int intValue_1 = 0, object? sender = null) : Message(sender)
{
    public ShowViewType type = type;
    public int intValue_1 = intValue_1;
}
