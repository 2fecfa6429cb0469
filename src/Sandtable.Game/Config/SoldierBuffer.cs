/*
 * Names the buffer values a soldier row may hold; TableCheck turns undefined ones into None.
 */
namespace Sandtable.Game.Config;

public enum SoldierBuffer
{
    None = 0,
    ChongFeng = 1,
    JingYingChongFeng = 2,
}
