using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Platform.Sdk;

/// <summary>
/// The SDK's update dialog: the message in the interface's language, the download address, an
/// Update button that opens it in the player's browser (web addresses only, since it comes from
/// outside the game) and a close button. It stays above every other screen until it is closed.
/// </summary>
public sealed class UpdatePromptDialog : Widget
{
    public const string WidgetName = "UpdatePromptDialog";

    /// <param name="messageKey">The message's localisation key, when it is one the game knows; else the text is shown as it is.</param>
    /// <param name="openLink">Opens a web page; null when this game cannot.</param>
    public UpdatePromptDialog(string message, string link, string? messageKey = null, Func<Uri, bool>? openLink = null) : base(WidgetName)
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
        if (messageKey != null)
            Message.SetKey(messageKey);

        Link = panel.Add(new Text(link, "UpdateLink") { FontSize = UiStyle.SmallSize, Color = Palette.Blue });
        Link.Place(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(800f, 80f));

        Page = SystemBrowser.WebPage(link);
        UpdateButton = panel.Add(new Button("", ButtonLook.Confirm, "UpdateButton"));
        UpdateButton.Label.SetKey("update.open");
        UpdateButton.Place(new Vector2(0.5f, 1f), new Vector2(-220f, -90f), new Vector2(400f, UiStyle.ButtonHeight));
        // Nothing to open, or nothing to open it with: only the address shows.
        UpdateButton.Active = Page != null && openLink != null;
        UpdateButton.Clicked += () =>
        {
            if (Page != null && openLink?.Invoke(Page) == true)
                RemoveFromParent();
        };

        CloseButton = panel.Add(new Button("", ButtonLook.Secondary, "UpdateClose") { ClosesWindow = true });
        CloseButton.Label.SetKey("ui.close");
        CloseButton.Place(new Vector2(0.5f, 1f), UpdateButton.Active ? new Vector2(220f, -90f) : new Vector2(0f, -90f), new Vector2(400f, UiStyle.ButtonHeight));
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

    public Button UpdateButton { get; }

    /// <summary>The download page when the link is a web address; null otherwise.</summary>
    public Uri? Page { get; }
}
