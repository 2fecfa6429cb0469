namespace Sandtable.Engine.Tweens;

public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Odd loops run back from the end value to the start value.</summary>
    Yoyo,
}
