/*
 * Numbers the modes so that PVPTipsDialog can subtract one from a boss value to get its index.
 */
namespace Sandtable.Game.Ui.Results;

public enum PVPTipsType
{
    PVP = 0,
    Boss1 = 1,
    Boss2 = 2,
    Boss3 = 3,
}
