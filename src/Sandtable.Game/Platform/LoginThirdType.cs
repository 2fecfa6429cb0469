/*
 * Names the outside account kinds for LoginThird messages; LoginDialog sends each except Apple.
 */
namespace Sandtable.Game.Platform;

public enum LoginThirdType
{
    Facebook = 0,
    Google = 1,
    Apple = 2,
    WeiXin = 3,
    QQ = 4,
}
