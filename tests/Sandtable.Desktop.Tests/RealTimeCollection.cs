namespace Sandtable.Desktop.Tests;

/// <summary>
/// Tests that run several games in real time at once with real-time deadlines of their own: they
/// run after the others, alone, so the machine's other tests do not eat into their deadlines.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "Real-time games";
}
