namespace Sandtable.Game.Ui.Rewards;

/// <summary>A claimed pass step: its index and whether it paid double-coin cards.</summary>
public sealed record GetPassItemData(int level, bool haveDoubleCoin);
