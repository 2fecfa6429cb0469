using Sandtable.Engine.Messaging;

namespace Sandtable.Game.Shell.Messages;

/// <summary>
/// The game is ending: every window that holds a reward the player has won but not taken pays
/// it (as its plain collect would) or keeps it for later. Sent before <see cref="AppQuitMessage"/>,
/// so what they pay is then credited with the rest in flight and saved.
/// </summary>
public sealed class RewardsSettleMessage(object? sender = null) : Message(sender);
