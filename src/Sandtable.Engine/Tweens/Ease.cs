/*
 * Selects the curve that Eases.Evaluate computes; Linear is the zero default.
 */
namespace Sandtable.Engine.Tweens;

public enum Ease
{
    Linear,
    OutBack,
    InBack,
    InOutSine,
    OutSine,
    OutCubic,
}
