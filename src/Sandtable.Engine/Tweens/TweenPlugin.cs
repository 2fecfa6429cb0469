namespace Sandtable.Engine.Tweens;

/// <summary>What a tween changes: captures its start and writes the value for an eased fraction.</summary>
internal abstract class TweenPlugin
{
    public abstract void Capture();

    public abstract void Apply(float eased);
}
