using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>Pieces the home screen's reward entries and the reward windows share.</summary>
internal static class RewardWidgets
{
    public static readonly Vector2 EntrySize = new(170f, 200f);

    /// <summary>A square button with a picture and a caption under it, filling <paramref name="entry"/>.</summary>
    public static (Button Button, Image Icon) Entry(Widget entry, string buttonName, UiIcon icon, int variant, string iconName, string captionKey)
    {
        entry.Size = EntrySize;
        var button = entry.Add(new Button("", ButtonLook.Secondary, buttonName) { CornerRadius = 36f });
        button.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(160f, 150f));
        button.Label.Active = false;
        var picture = button.Add(Image.ForIcon(icon, variant, iconName));
        picture.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(120f, 120f));
        var caption = entry.Add(new Text("", buttonName + "Caption") { FontSize = 30f, Color = Palette.White, Outline = true });
        caption.SetKey(captionKey);
        caption.Place(new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(220f, 50f));
        return (button, picture);
    }

    /// <summary>A red count badge on the entry's top right corner.</summary>
    public static (Image Badge, NumberText Count) Badge(Widget entry, string badgeName, string countName)
    {
        var badge = entry.Add(new Image(badgeName) { Shape = ImageShape.Circle, Color = Palette.Red, LineWidth = 4f, LineColor = Palette.White });
        badge.Place(new Vector2(1f, 0f), new Vector2(12f, -14f), new Vector2(64f, 64f));
        var count = badge.Add(new NumberText(0, "{0:D}", countName) { FontSize = UiStyle.SmallSize, Color = Palette.White });
        count.Stretch(4f);
        return (badge, count);
    }

    /// <summary>A dark pill over the bottom edge of a button, for a short label that must read over any picture.</summary>
    public static (Image Pill, Text Label) Pill(Button button, string pillName, string labelName, float width, float fontSize, UiColor color)
    {
        var pill = button.Add(new Image(pillName) { Shape = ImageShape.RoundedRect, Color = Palette.DeepBlue.Fade(0.9f), CornerRadius = 22f, Active = false });
        pill.Place(new Vector2(0.5f, 1f), new Vector2(0f, 12f), new Vector2(width, 50f));
        var label = pill.Add(new Text("", labelName) { FontSize = fontSize, Color = color, Active = false });
        label.Stretch(2f);
        return (pill, label);
    }

    /// <summary>A dialog's title at the top of its panel.</summary>
    public static Text Title(Widget panel, string key)
    {
        var title = panel.Add(new Text("", "title") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        title.SetKey(key);
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(780f, 100f));
        return title;
    }

    /// <summary>The confirm and close buttons side by side at the bottom of a dialog.</summary>
    public static void ConfirmAndClose(Widget panel, string confirmName, string confirmKey, Action confirm, string closeName, Action close)
    {
        var ok = panel.Add(new Button("", ButtonLook.Confirm, confirmName));
        ok.Label.SetKey(confirmKey);
        ok.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        ok.Clicked += confirm;
        var no = panel.Add(new Button("", ButtonLook.Secondary, closeName) { ClosesWindow = true });
        no.Label.SetKey("ui.close");
        no.Place(new Vector2(0.5f, 1f), new Vector2(200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        no.Clicked += close;
    }

    /// <summary>A tile with nothing in it says why in a floating tip instead of doing nothing.</summary>
    public static void EmptyTip(string key) =>
        Hud.GetSoldierTips.instance?.NewTips(UiColor.White, Engine.Localization.Localization.Current.GetText(key), 0f, false);
}
