using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Platform.Sdk;

/// <summary>
/// The full-window cover of a playing video: the picture area the host paints ("AdScreen"), the
/// seconds left until the reward, a progress bar and a close button that ends the video unpaid.
/// It takes every pointer while it is up and hides itself when the video stops.
/// </summary>
public sealed class RewardedVideoOverlay : Widget
{
    public const string WidgetName = "RewardedVideoOverlay";

    private readonly RewardedVideo m_video;
    private readonly Text m_countdown;
    private readonly FillBar m_progress;
    private int m_shownSeconds = -1;

    public RewardedVideoOverlay(RewardedVideo video) : base(WidgetName)
    {
        m_video = video ?? throw new ArgumentNullException(nameof(video));
        Stretch();
        Add(new Image("AdBackground") { Color = new UiColor(8, 8, 12, 255), RaycastTarget = true }).Stretch();

        Screen = Add(new Image("AdScreen") { Color = new UiColor(20, 28, 44, 255) });
        Screen.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1040f, 1040f * 9f / 16f));

        var label = Add(new Text("", "AdLabel") { FontSize = UiStyle.SmallSize, Color = Palette.GoldLight, Align = TextAlign.Left });
        label.SetKey("ad.video");
        label.Place(new Vector2(0f, 0f), new Vector2(230f, 90f), new Vector2(400f, 80f));

        m_countdown = Add(new Text("", "AdCountdown") { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true });
        m_countdown.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(900f, 90f));

        m_progress = Add(new FillBar("AdProgress") { FillColor = Palette.Gold });
        m_progress.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 275f), new Vector2(1040f, 22f));

        CloseButton = Add(new Button("X", ButtonLook.Secondary, "AdClose"));
        CloseButton.Place(new Vector2(1f, 0f), new Vector2(-100f, 100f), new Vector2(120f, 120f));
        CloseButton.Clicked += m_video.Close;
        Active = false;
    }

    /// <summary>The picture area; the host draws the video into its rectangle.</summary>
    public Image Screen { get; }

    public Button CloseButton { get; }

    public Text Countdown => m_countdown;

    public RewardedVideo Video => m_video;

    /// <summary>Puts the overlay over everything on the canvas.</summary>
    public void ShowOn(UiCanvas? canvas)
    {
        if (canvas != null && Parent != canvas.Root)
            canvas.Root.Add(this);
        m_shownSeconds = -1;
        Refresh();
        Active = true;
        BringToFront();
    }

    protected override void Update(float deltaTime)
    {
        if (m_video.State != VideoState.Playing)
        {
            Active = false;
            return;
        }
        // Nothing that opens while the video plays may cover it.
        if (Parent is { } parent && parent.Children[^1] != this)
            BringToFront();
        Refresh();
    }

    private void Refresh()
    {
        m_progress.Value = m_video.Progress;
        int seconds = (int)MathF.Ceiling(m_video.Remaining);
        if (seconds == m_shownSeconds)
            return;
        m_shownSeconds = seconds;
        m_countdown.SetKey("ad.rewardIn", seconds);
    }
}
