/*
 * Numbers the kinds of level box, with zero for none.
 */
namespace Sandtable.Game.Ui.Rewards;

public enum LevelBoxType
{
    None = 0,
    IronBox = 1,
    GoldBox = 2,
    SoliderBox = 3,
    HeroBox = 4,
}
