namespace Sandtable.Engine.Tweens;

/// <summary>Interpolates a value read by a getter towards an end value and writes it with a setter.</summary>
internal sealed class ValuePlugin<T>(Func<T> getter, Action<T> setter, T end, Func<T, T, float, T> interpolate) : TweenPlugin
{
    private T m_start = default!;

    public override void Capture() => m_start = getter();

    public override void Apply(float eased) => setter(interpolate(m_start, end, eased));
}
