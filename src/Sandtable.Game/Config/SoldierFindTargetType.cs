/*
 * Names the targeting rules a soldier row may hold; TableCheck replaces undefined ones with
 * Nearest.
 */
namespace Sandtable.Game.Config;

public enum SoldierFindTargetType
{
    Nearest = 0,
    Farest = 1,
}
