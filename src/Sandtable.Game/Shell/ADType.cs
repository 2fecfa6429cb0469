namespace Sandtable.Game.Shell;

/// <summary>What a rewarded advertisement pays.</summary>
public enum ADType
{
    None = 0,
    BattleWin = 1,
    BattleLose = 2,
    FreeCoin = 3,
    Daily1 = 4,
    Daily2 = 5,
    Daily3 = 6,
    ADSpin = 7,
    LevelBoxAD = 8,
}
