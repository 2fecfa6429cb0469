using System.Numerics;
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Ui;

using Tweens = Sandtable.Engine.Tweens.Tweens;

/// <summary>
/// Animations started through the widget they move, on its canvas's tween manager. They belong to
/// the widget: destroying it ends them, and a newer tween of the same property takes over from the
/// older one when it starts (see <see cref="TweenOwner"/>). Rotations are degrees.
/// </summary>
public static class WidgetTweenExtensions
{
    public const string PositionProperty = "position";
    public const string ScaleProperty = "scale";
    public const string AlphaProperty = "alpha";
    public const string RotationProperty = "rotation";
    public const string ColorAlphaProperty = "colorAlpha";

    public static Tween MoveTo(this Widget widget, Vector2 end, float seconds) =>
        widget.Animate(PositionProperty, () => widget.Position, p => widget.Position = p, end, seconds);

    public static Tween ScaleTo(this Widget widget, Vector2 end, float seconds) =>
        widget.Animate(ScaleProperty, () => widget.Scale, s => widget.Scale = s, end, seconds);

    public static Tween ScaleTo(this Widget widget, float end, float seconds) => widget.ScaleTo(new Vector2(end), seconds);

    /// <summary>The group alpha of the widget and everything under it.</summary>
    public static Tween FadeTo(this Widget widget, float alpha, float seconds) =>
        widget.Animate(AlphaProperty, () => widget.Alpha, a => widget.Alpha = a, alpha, seconds);

    /// <summary>Swings the scale about the scale it has when the punch starts, by <paramref name="punch"/> at most.</summary>
    public static Tween PunchScale(this Widget widget, Vector2 punch, float seconds, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector2.One;
        return widget.Own(Tweens.Punch(widget.Canvas?.Tweens ?? TweenManager.Default, () => start = widget.Scale,
            o => widget.Scale = start + new Vector2(o.X, o.Y), new Vector3(punch, 0f), seconds, vibrato, elasticity), ScaleProperty);
    }

    public static Tween RotateTo(this Image image, float degrees, float seconds) =>
        image.Animate(RotationProperty, () => image.Rotation, r => image.Rotation = r, degrees, seconds);

    /// <summary>Rocks the image about the angle it has when the punch starts.</summary>
    public static Tween PunchRotation(this Image image, float degrees, float seconds, int vibrato = 10, float elasticity = 1f)
    {
        float start = 0f;
        return image.Own(Tweens.Punch(image.Canvas?.Tweens ?? TweenManager.Default, () => start = image.Rotation,
            o => image.Rotation = start + o.X, new Vector3(degrees, 0f, 0f), seconds, vibrato, elasticity), RotationProperty);
    }

    /// <summary>Fades the image's own colour to <paramref name="alpha"/> (0..1) of full opacity, keeping its hue.</summary>
    public static Tween FadeColorTo(this Image image, float alpha, float seconds) =>
        image.Animate(ColorAlphaProperty, () => image.Color.A / 255f,
            a => image.Color = (image.Color with { A = 255 }).Fade(a), alpha, seconds);

    /// <summary>A tween of any float the widget shows (a wheel's angle, a bar's fill), owned by the widget under <paramref name="property"/>.</summary>
    public static Tween Animate(this Widget widget, string property, Func<float> getter, Action<float> setter, float end, float seconds) =>
        widget.Own(Tweens.To(widget.Canvas?.Tweens ?? TweenManager.Default, getter, setter, end, seconds), property);

    public static Tween Animate(this Widget widget, string property, Func<int> getter, Action<int> setter, int end, float seconds) =>
        widget.Own(Tweens.To(widget.Canvas?.Tweens ?? TweenManager.Default, getter, setter, end, seconds), property);

    public static Tween Animate(this Widget widget, string property, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float seconds) =>
        widget.Own(Tweens.To(widget.Canvas?.Tweens ?? TweenManager.Default, getter, setter, end, seconds), property);

    /// <summary>A punch of any value the widget shows: <paramref name="applyOffset"/> gets the swing, which ends at zero.</summary>
    public static Tween Punch(this Widget widget, string property, Action<Vector3> applyOffset, Vector3 punch, float seconds, int vibrato = 10,
        float elasticity = 1f) =>
        widget.Own(Tweens.Punch(widget.Canvas?.Tweens ?? TweenManager.Default, static () => { }, applyOffset, punch, seconds, vibrato, elasticity),
            property);

    /// <summary>A sequence that belongs to the widget: it ends when the widget is destroyed.</summary>
    public static Sequence Sequence(this Widget widget) =>
        widget.OwnedTweens.Adopt(Tweens.Sequence(widget.Canvas?.Tweens ?? TweenManager.Default));

    private static Tween Own(this Widget widget, Tween tween, string property) => widget.OwnedTweens.Adopt(tween, property);
}
