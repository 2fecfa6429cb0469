namespace Sandtable.Game.Player;

/// <summary>Serialisable wrapper around a list of soldier entries.</summary>
public sealed class SoldierDataList
{
    public List<SoldierData> list { get; set; } = new();
}
