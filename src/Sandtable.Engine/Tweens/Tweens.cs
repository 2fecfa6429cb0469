using System.Numerics;

namespace Sandtable.Engine.Tweens;

/// <summary>
/// Creates tweens on <see cref="TweenManager.Default"/>. A tween reads its start value through
/// the getter when it begins (after its delay), and from then on writes through the setter
/// every frame until it reaches the end value. Code inside the Sandtable.Engine namespace sees
/// the namespace first under this name; it declares <c>using Tweens = Sandtable.Engine.Tweens.Tweens;</c>
/// after its namespace line.
/// </summary>
public static class Tweens
{
    // Static lambdas capture nothing, so they are allocated once.
    private static readonly Func<float, float, float, float> s_float = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<int, int, float, int> s_int =
        static (a, b, t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    private static readonly Func<Vector2, Vector2, float, Vector2> s_vector2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> s_vector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector4, Vector4, float, Vector4> s_vector4 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> s_quaternion = static (a, b, t) => Quaternion.Slerp(a, b, t);

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(TweenManager.Default, getter, setter, end, duration);

    /// <summary>A number tween: the value is rounded to the nearest whole number (halves away from zero).</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration) =>
        To(TweenManager.Default, getter, setter, end, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(TweenManager.Default, getter, setter, end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(TweenManager.Default, getter, setter, end, duration);

    /// <summary>Colours (r, g, b, a) and any other four-component value.</summary>
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Create(TweenManager.Default, new ValuePlugin<Vector4>(getter, setter, end, s_vector4), duration);

    /// <summary>Turns along the shorter arc (spherical interpolation).</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Create(TweenManager.Default, new ValuePlugin<Quaternion>(getter, setter, end, s_quaternion), duration);

    internal static Tween To(TweenManager manager, Func<float> getter, Action<float> setter, float end, float duration) =>
        Create(manager, new ValuePlugin<float>(getter, setter, end, s_float), duration);

    internal static Tween To(TweenManager manager, Func<int> getter, Action<int> setter, int end, float duration) =>
        Create(manager, new ValuePlugin<int>(getter, setter, end, s_int), duration);

    internal static Tween To(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Create(manager, new ValuePlugin<Vector2>(getter, setter, end, s_vector2), duration);

    internal static Tween To(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Create(manager, new ValuePlugin<Vector3>(getter, setter, end, s_vector3), duration);

    /// <summary>
    /// Swings a value around its start along <paramref name="punch"/> and settles back on it.
    /// <paramref name="vibrato"/> is swings per second; <paramref name="elasticity"/> (0..1) is how far
    /// the backward swings go compared with the forward ones. <paramref name="capture"/> is called
    /// once when the punch begins, <paramref name="applyOffset"/> every frame with the offset from the start.
    /// </summary>
    public static Tween Punch(Action capture, Action<Vector3> applyOffset, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) =>
        Punch(TweenManager.Default, capture, applyOffset, punch, duration, vibrato, elasticity);

    /// <summary>Jitters a value around its start in random directions within <paramref name="strength"/> per axis, dying away.</summary>
    public static Tween Shake(Action capture, Action<Vector3> applyOffset, Vector3 strength, float duration, int vibrato = 10) =>
        Shake(TweenManager.Default, capture, applyOffset, strength, duration, vibrato);

    /// <summary>A tween that changes nothing; a sequence's step with callbacks. Work that only waits runs as a routine.</summary>
    public static Tween Delay(float duration) => Create(TweenManager.Default, null, duration);

    public static Sequence Sequence() => Sequence(TweenManager.Default);

    internal static Tween Punch(TweenManager manager, Action capture, Action<Vector3> applyOffset, Vector3 punch, float duration,
        int vibrato, float elasticity) =>
        Create(manager, new OscillationPlugin(capture, applyOffset, punch, duration, vibrato, elasticity, shake: false, 0), duration);

    internal static Tween Shake(TweenManager manager, Action capture, Action<Vector3> applyOffset, Vector3 strength, float duration,
        int vibrato) =>
        Create(manager, new OscillationPlugin(capture, applyOffset, strength, duration, vibrato, 1f, shake: true, manager.NextShakeSeed()), duration);

    internal static Sequence Sequence(TweenManager manager) => new(manager.NewSequence());

    private static Tween Create(TweenManager manager, TweenPlugin? plugin, float duration)
    {
        var core = manager.NewTween();
        core.Plugin = plugin;
        core.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        return new Tween(core);
    }
}
