namespace Sandtable.Game.Config;

/// <summary>Selling a group: the share of the soldier price paid back and the last groups that cannot be sold.</summary>
public sealed class RecycleSceneData : ISceneDataSection
{
    /// <summary>A group sells for the soldier price divided by this (integer division).</summary>
    public int priceDivisor { get; init; } = 2;

    /// <summary>Flying coins of a sale.</summary>
    public int coinIcons { get; init; } = 30;

    /// <summary>Groups the player must own for a sale to go through; the last one is never sold.</summary>
    public int minGroups { get; init; } = 2;

    public string? Check()
    {
        if (priceDivisor < 1)
            return "priceDivisor must be 1 or more";
        if (coinIcons < 0)
            return "coinIcons must not be negative";
        if (minGroups < 2)
            return "minGroups must be 2 or more, so the last group stays";
        return null;
    }
}
