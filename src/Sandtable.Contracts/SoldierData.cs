namespace Sandtable.Game.Player;

using Sandtable.Game.Config;

/// <summary>One army entry or soldier card. A negative slot marks a card; -1 in a new grant means any free cell.</summary>
public sealed class SoldierData
{
    public SoldierType type { get; set; }
    public int level { get; set; }
    public int slot { get; set; }

    public SoldierData()
    {
    }

    public SoldierData(SoldierType type, int level, int slot)
    {
        this.type = type;
        this.level = level;
        this.slot = slot;
    }

    public SoldierData Clone() => new(type, level, slot);

    public override string ToString() => $"{type} L{level} @{slot}";
}
