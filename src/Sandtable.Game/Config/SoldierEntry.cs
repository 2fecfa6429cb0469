namespace Sandtable.Game.Config;

/// <summary>
/// One enemy soldier of a level layout: its type and level and its cell on the fine placement
/// grid (<c>x</c> from the grid's left edge, <c>z</c> from the anchor's row). Type None is skipped.
/// Immutable, so the layouts handed out can be shared safely.
/// </summary>
public readonly record struct SoldierEntry(SoldierType type, byte level, byte x, byte z);
