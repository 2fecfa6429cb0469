/*
 * Turns the time within a loop into an eased fraction for the plugin, which captures its start
 * value in Begin.
 */
namespace Sandtable.Engine.Tweens;

/// <summary>The pooled body of a <see cref="Tween"/>.</summary>
internal sealed class TweenCore : Animation
{
    internal TweenPlugin? Plugin;
    internal float Duration;
    internal Ease Ease;
    internal Func<float, float>? Curve;

    internal override float LoopDuration => Duration;

    protected override void Begin() => Plugin?.Capture();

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
    }
}
