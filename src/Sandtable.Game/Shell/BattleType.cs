/*
 * Tells MainWindow.Watch which kind of battle a watched level or replay is.
 */
namespace Sandtable.Game.Shell;

public enum BattleType
{
    Show = 0,
    PVE = 1,
    PVP = 2,
    Boss = 3,
}
