namespace Sandtable.Game.Ui.Home;

/// <summary>What a flying reward icon stands for.</summary>
public enum ResKind
{
    Coin,
    Gem,
    Soldier,

    /// <summary>A rank-score change (no icon of its own; the rank badge flies).</summary>
    Rank,
}
