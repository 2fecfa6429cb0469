namespace Sandtable.Game.Shell;

/// <summary>Boot could not find a part of the scene it cannot start without.</summary>
public sealed class NotFoundException(string message) : Exception(message);
