namespace Sandtable.Game.Battle;

/// <summary>One grid cell's group of equal soldiers; selection, dragging and merging live here.</summary>
public sealed class DragGroup
{
}
