namespace Sandtable.Game.Config;

/// <summary>The enemy army of one PVE level.</summary>
public sealed class LevelEntry
{
    public List<SoldierEntry> soliderEntries { get; set; } = new();
}
