namespace Sandtable.Game.Config;

/// <summary>One soldier table: entry i describes level i + 1.</summary>
public sealed class SoldierPropList
{
    public List<SoldierProp>? list { get; set; }
}
