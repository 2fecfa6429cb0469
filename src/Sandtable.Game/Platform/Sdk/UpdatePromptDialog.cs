using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Platform.Sdk;

/// <summary>
/// The SDK's update dialog: the message and the download link as plain text, and a close button.
/// The link is only shown, never opened, since it comes from outside the game. It stays above
/// every other screen until it is closed.
/// </summary>
public sealed class UpdatePromptDialog : Widget
{
    public const string WidgetName = "UpdatePromptDialog";

    public UpdatePromptDialog(string message, string link) : base(WidgetName)
    {
        Stretch();
        Add(Panel.Backdrop());
        var panel = Add(new Panel("UpdatePanel"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 680f));

        var title = panel.Add(new Text("", "UpdateTitle") { FontSize = UiStyle.TitleSize, Color = Palette.DeepBlue });
        title.SetKey("update.title");
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(800f, 100f));

        Message = panel.Add(new Text(message, "UpdateMessage") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink });
        Message.Place(new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(800f, 100f));

        Link = panel.Add(new Text(link, "UpdateLink") { FontSize = UiStyle.SmallSize, Color = Palette.Blue });
        Link.Place(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(800f, 80f));

        CloseButton = panel.Add(new Button("", ButtonLook.Confirm, "UpdateClose") { ClosesWindow = true });
        CloseButton.Label.SetKey("ui.close");
        CloseButton.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(460f, UiStyle.ButtonHeight));
        CloseButton.Clicked += RemoveFromParent;
    }

    public Text Message { get; }

    // A screen that comes up later (the home screen entering) must not cover the dialog.
    protected override void Update(float deltaTime)
    {
        if (Parent is { } parent && parent.Children[^1] != this)
            BringToFront();
    }

    public Text Link { get; }

    public Button CloseButton { get; }
}
