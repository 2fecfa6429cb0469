namespace Sandtable.Game.Render;

/// <summary>The music tracks; each value is the index of its music source.</summary>
public enum BGMType
{
    StartupView = 0,
    BattleView = 1,
    StartBattle = 2,
}
