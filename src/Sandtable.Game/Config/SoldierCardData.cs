namespace Sandtable.Game.Config;

/// <summary>Placing soldier cards from the army screen.</summary>
public sealed class SoldierCardData
{
    /// <summary>Seconds before a placed card's group pops up on the grid.</summary>
    public float bornDelay { get; set; } = 0.5f;
}
