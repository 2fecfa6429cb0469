namespace Sandtable.Engine.Tweens;

public enum RotateMode
{
    /// <summary>Each axis takes the shorter way round to its target angle.</summary>
    Fast,

    /// <summary>Each axis turns through the full difference of the angles, whole turns included.</summary>
    FastBeyond360,
}
