using Sandtable.Engine;

namespace Sandtable.Game.Config;

/// <summary>A whole-number range with both ends included, as the scene data gives reward amounts and levels.</summary>
public sealed record IntRange(int min, int max)
{
    /// <summary>Uniform in [min, max]; a range written backwards is read the right way round.</summary>
    public int Draw(Rng rng)
    {
        int lo = Math.Min(min, max), hi = Math.Min(Math.Max(min, max), int.MaxValue - 1);
        return rng.Range(lo, hi + 1);
    }
}
