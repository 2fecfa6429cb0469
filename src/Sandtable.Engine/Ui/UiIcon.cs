namespace Sandtable.Engine.Ui;

/// <summary>Procedurally drawn pictures; <see cref="Image.IconVariant"/> picks one of a family.</summary>
public enum UiIcon
{
    None,
    Coin,
    Gem,
    Soldier,

    /// <summary>Rank badge; variant 1 (lowest) to <see cref="UiIcons.RankTiers"/>.</summary>
    Rank,

    /// <summary>Spin wheel item; variant is the item kind's number.</summary>
    Spin,

    /// <summary>Chest; variant 1 iron, 2 gold, 3 soldier, 4 hero.</summary>
    Box,

    /// <summary>Double-coin card.</summary>
    CoinCard,

    /// <summary>A soldier's portrait, rendered from its model where the host can; the variant is the game's portrait number.</summary>
    Portrait,
}
