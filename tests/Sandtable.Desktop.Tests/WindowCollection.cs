namespace Sandtable.Desktop.Tests;

/// <summary>
/// Tests that open raylib's window in this process: raylib has one window per process, so they take
/// turns. Everything else runs side by side (the game runs in child processes or in scenes of its own).
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Raylib window";
}
