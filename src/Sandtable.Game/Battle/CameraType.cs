namespace Sandtable.Game.Battle;

/// <summary>The main camera's fixed viewpoints.</summary>
public enum CameraType
{
    Startup = 0,
    BattleView = 1,
    StartBattle = 2,
}
