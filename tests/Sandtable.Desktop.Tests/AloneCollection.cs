namespace Sandtable.Desktop.Tests;

/// <summary>
/// Tests that need the machine or the display to themselves: several real-time games at once with
/// deadlines of their own, or keys sent through the X display to whatever game window is there.
/// They run after the others, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
