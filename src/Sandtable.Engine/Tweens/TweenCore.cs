namespace Sandtable.Engine.Tweens;

/// <summary>The pooled body of a <see cref="Tween"/>.</summary>
internal sealed class TweenCore : Animation
{
    internal TweenPlugin? Plugin;
    internal float Duration;
    internal Ease Ease;
    internal Func<float, float>? Curve;

    /// <summary>The widget or node that started it, and the property it animates there (null for none).</summary>
    internal TweenOwner? Owner;
    internal string? Property;

    internal override float LoopDuration => Duration;

    protected override void Begin()
    {
        // Takes the property from the tween that had it before reading the start value off it.
        Owner?.TakeOver(this);
        Plugin?.Capture();
    }

    protected override void ApplyLoop(float time, int loop)
    {
        // A zero duration counts as finished, which avoids dividing by zero.
        float t = Duration > 0f ? Math.Clamp(time / Duration, 0f, 1f) : 1f;
        // Flipped before easing, so odd loops retrace the same curve: 0.25 becomes 0.75.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            t = 1f - t;
        float eased = Curve != null ? Curve(t) : Eases.Evaluate(Ease, t);
        Plugin?.Apply(eased);
    }

    internal override void ResetState()
    {
        base.ResetState();
        Plugin = null;
        Duration = 0f;
        Ease = Ease.Linear;
        Curve = null;
        Owner = null;
        Property = null;
    }
}
