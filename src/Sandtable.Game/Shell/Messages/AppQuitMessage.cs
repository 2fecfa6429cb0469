using Sandtable.Engine.Messaging;

namespace Sandtable.Game.Shell.Messages;

/// <summary>
/// The game is about to end (window closed, asked to stop). Whatever the screen has promised
/// the player but not yet paid, such as rewards still in flight, is paid at once, before the
/// last save.
/// </summary>
public sealed class AppQuitMessage(object? sender = null) : Message(sender);
