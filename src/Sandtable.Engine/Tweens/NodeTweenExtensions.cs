using System.Numerics;
using Sandtable.Engine.Scene;

namespace Sandtable.Engine.Tweens;

/// <summary>
/// Tweens of a node's transform, owned by the node: destroying it ends them, and a newer tween of
/// the same part of the transform takes over from the older one when it starts (see
/// <see cref="TweenOwner"/>). Rotations are euler angles in degrees.
/// </summary>
public static class NodeTweenExtensions
{
    private const string PositionProperty = "position";
    private const string ScaleProperty = "scale";
    private const string RotationProperty = "rotation";

    /// <summary>A tween of any float that belongs to the node (a marker's opacity), owned by it under <paramref name="property"/>.</summary>
    public static Tween Animate(this Node node, string property, Func<float> getter, Action<float> setter, float end, float duration) =>
        node.OwnedTweens.Adopt(Tweens.To(getter, setter, end, duration), property);

    public static Tween Animate(this Node node, string property, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        node.OwnedTweens.Adopt(Tweens.To(getter, setter, end, duration), property);

    /// <summary>Turns along the shorter arc (spherical interpolation), owned by the node under <paramref name="property"/>.</summary>
    public static Tween Animate(this Node node, string property, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end,
        float duration) =>
        node.OwnedTweens.Adopt(Tweens.To(getter, setter, end, duration), property);

    /// <summary>A sequence that belongs to the node: it ends when the node is destroyed.</summary>
    public static Sequence Sequence(this Node node) => node.OwnedTweens.Adopt(Tweens.Sequence());

    public static Tween MoveTo(this Node node, Vector3 end, float duration) =>
        node.Animate(PositionProperty, () => node.WorldPosition, v => node.WorldPosition = v, end, duration);

    public static Tween LocalMoveTo(this Node node, Vector3 end, float duration) =>
        node.Animate(PositionProperty, () => node.Position, v => node.Position = v, end, duration);

    /// <summary>Moves only the world height.</summary>
    public static Tween MoveYTo(this Node node, float end, float duration) =>
        node.Animate(PositionProperty, () => node.WorldPosition.Y, y =>
        {
            var p = node.WorldPosition;
            node.WorldPosition = new Vector3(p.X, y, p.Z);
        }, end, duration);

    public static Tween LocalMoveYTo(this Node node, float end, float duration) =>
        node.Animate(PositionProperty, () => node.Position.Y, y => node.Position = node.Position with { Y = y }, end, duration);

    public static Tween ScaleTo(this Node node, Vector3 end, float duration) =>
        node.Animate(ScaleProperty, () => node.Scale, v => node.Scale = v, end, duration);

    public static Tween ScaleTo(this Node node, float end, float duration) => node.ScaleTo(new Vector3(end), duration);

    /// <summary>
    /// Turns the local rotation to the given euler angles. <see cref="RotateMode.Fast"/> takes the
    /// shorter way round on each axis; <see cref="RotateMode.FastBeyond360"/> turns through the whole
    /// difference (0 to 1800 about z is five full turns).
    /// </summary>
    public static Tween RotateTo(this Node node, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var start = Vector3.Zero;
        var delta = Vector3.Zero;
        return node.Animate(RotationProperty, () =>
        {
            start = node.EulerAngles;
            delta = mode == RotateMode.Fast
                ? new Vector3(Euler.DeltaAngle(start.X, endEuler.X), Euler.DeltaAngle(start.Y, endEuler.Y), Euler.DeltaAngle(start.Z, endEuler.Z))
                : endEuler - start;
            return 0f;
        }, t => node.Rotation = Euler.ToQuaternion(start + delta * t), 1f, duration);
    }

    public static Tween PunchScale(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.One;
        return node.OwnedTweens.Adopt(Tweens.Punch(() => start = node.Scale, o => node.Scale = start + o, punch, duration, vibrato, elasticity),
            ScaleProperty);
    }

    public static Tween PunchPosition(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.Zero;
        return node.OwnedTweens.Adopt(Tweens.Punch(() => start = node.Position, o => node.Position = start + o, punch, duration, vibrato, elasticity),
            PositionProperty);
    }

    /// <summary>Swings the local rotation by euler degrees (for example (0, 0, 10) rocks about z).</summary>
    public static Tween PunchRotation(this Node node, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Quaternion.Identity;
        return node.OwnedTweens.Adopt(Tweens.Punch(() => start = node.Rotation, o => node.Rotation = start * Euler.ToQuaternion(o), punchEuler,
            duration, vibrato, elasticity), RotationProperty);
    }

    /// <summary>
    /// Uses the same strength on all three axes, z included; pass a vector to leave an axis still.
    /// </summary>
    public static Tween ShakePosition(this Node node, float duration, float strength, int vibrato = 10) =>
        node.ShakePosition(duration, new Vector3(strength), vibrato);

    public static Tween ShakePosition(this Node node, float duration, Vector3 strength, int vibrato = 10)
    {
        var start = Vector3.Zero;
        return node.OwnedTweens.Adopt(Tweens.Shake(() => start = node.Position, o => node.Position = start + o, strength, duration, vibrato),
            PositionProperty);
    }

    public static Tween ShakeScale(this Node node, float duration, float strength, int vibrato = 10) =>
        node.ShakeScale(duration, new Vector3(strength), vibrato);

    public static Tween ShakeScale(this Node node, float duration, Vector3 strength, int vibrato = 10)
    {
        var start = Vector3.One;
        return node.OwnedTweens.Adopt(Tweens.Shake(() => start = node.Scale, o => node.Scale = start + o, strength, duration, vibrato),
            ScaleProperty);
    }

    /// <summary>Jitters the local rotation by up to these euler degrees per axis.</summary>
    public static Tween ShakeRotation(this Node node, float duration, Vector3 strengthEuler, int vibrato = 10)
    {
        var start = Quaternion.Identity;
        return node.OwnedTweens.Adopt(Tweens.Shake(() => start = node.Rotation, o => node.Rotation = start * Euler.ToQuaternion(o), strengthEuler,
            duration, vibrato), RotationProperty);
    }
}
