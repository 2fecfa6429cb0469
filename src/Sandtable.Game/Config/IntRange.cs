using Sandtable.Engine;

namespace Sandtable.Game.Config;

/// <summary>An integer range, both ends included.</summary>
public sealed record IntRange(int min, int max)
{
    public bool IsValid => min >= 0 && min <= max;

    /// <summary>A value drawn uniformly from the range with the shared generator.</summary>
    public int Draw() => min >= max ? min : Rng.Shared.Range(min, max + 1);
}
