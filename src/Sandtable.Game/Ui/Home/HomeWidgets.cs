using System.Numerics;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Home;

/// <summary>Pieces the home screen and the resource bar share.</summary>
internal static class HomeWidgets
{
    /// <summary>A counter pill: icon on the left, number, and an optional "+" button on the right.</summary>
    public static (Image Icon, NumberText Number, Button? Add) Pill(Widget parent, string name, UiIcon icon, Vector2 anchor,
        Vector2 offset, string numberName, string? addName)
    {
        var pill = parent.Add(new Image(name)
        {
            Shape = ImageShape.RoundedRect,
            Color = Palette.DeepBlue.Fade(0.85f),
            CornerRadius = 40f,
            LineWidth = 4f,
            LineColor = Palette.GoldDark,
        });
        pill.Place(anchor, offset, new Vector2(300f, 84f));
        var image = pill.Add(Image.ForIcon(icon, 1, name + "Icon"));
        image.Place(new Vector2(0f, 0.5f), new Vector2(-22f, 0f), new Vector2(104f, 104f));
        var number = pill.Add(new NumberText(0, "{0:D}", numberName)
        {
            FontSize = UiStyle.BodySize,
            Color = Palette.White,
            Outline = true,
        });
        // Between the icon's right edge (82) and the add button's left edge (244), so a long
        // number shrinks inside that gap instead of running under the icon.
        number.Place(new Vector2(0.5f, 0.5f), new Vector2(13f, 0f), new Vector2(150f, 70f));
        Button? add = null;
        if (addName != null)
        {
            add = pill.Add(new Button("+", ButtonLook.Confirm, addName) { CornerRadius = 30f });
            add.Label.FontSize = UiStyle.HeadingSize;
            add.Place(new Vector2(1f, 0.5f), new Vector2(12f, 0f), new Vector2(68f, 68f));
        }
        return (image, number, add);
    }

    /// <summary>Slides a panel from one anchored position to another; the callback runs when it stops.</summary>
    public static Tween Slide(Widget panel, Vector2 from, Vector2 to, float seconds, Ease ease, Action? done = null)
    {
        panel.Position = from;
        var tween = panel.MoveTo(to, seconds).SetEase(ease);
        if (done != null)
            tween.OnComplete(done);
        return tween;
    }
}
