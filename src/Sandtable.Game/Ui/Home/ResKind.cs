namespace Sandtable.Game.Ui.Home;

/// <summary>What a flying reward icon stands for.</summary>
public enum ResKind
{
    Coin,
    Gem,
    Soldier,
}
