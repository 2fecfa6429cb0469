/*
 * Names the skill values a soldier row may hold; TableCheck turns undefined ones into None.
 */
namespace Sandtable.Game.Config;

public enum SoldierSkill
{
    None = 0,
    YunShi = 1,
    ShanDian = 2,
    ShanXingGuangJian = 3,
    LeiTingZhengJi = 4,
    HuoJianDan = 5,
}
