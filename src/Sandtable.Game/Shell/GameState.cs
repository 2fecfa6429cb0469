/*
 * Names the root window's states; GameScene begins watched fights only in Startup.
 */
namespace Sandtable.Game.Shell;

public enum GameState
{
    None = 0,
    Startup = 1,
    Battle = 2,
    PVESpin = 3,
    PVPSpin = 4,
    BossSpin = 5,
    PVEBattle = 6,
    PVPBattle = 7,
    BossBattle = 8,
    BattleOver = 9,
}
