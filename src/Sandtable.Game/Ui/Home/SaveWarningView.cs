using System.ComponentModel;
using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Ui.Home;

/// <summary>
/// A red banner over every screen for as long as the player's progress is not reaching the
/// disk, with the reason; it goes away by itself once a save succeeds. It lets taps through.
/// </summary>
public sealed class SaveWarningView : CanvasView
{
    public const string Path = UiPaths.SaveWarning;
    public const string Heading = "Your progress is not being saved";

    private readonly SaveStatus m_status;
    private readonly Text m_detail;

    public SaveWarningView(IUserDataService userDataService, UiCanvas? canvas = null) : base(canvas)
    {
        m_status = userDataService.SaveStatus;
        Root.BlocksRaycasts = false;
        var banner = Root.Add(new Image("SaveWarning")
        {
            Shape = ImageShape.RoundedRect, CornerRadius = 24f, Color = Palette.Red with { A = 235 },
            LineWidth = 4f, LineColor = Palette.GoldLight, Shadow = true, BlocksRaycasts = false,
        });
        banner.Place(new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(1000f, 230f));
        var heading = banner.Add(new Text(Heading, "SaveWarningHeading") { FontSize = UiStyle.BodySize * 1.1f, Color = Palette.White, Outline = true });
        heading.Place(new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(940f, 60f));
        // The reason names a path and the system's message: long, so it wraps inside the box.
        m_detail = banner.Add(new Text("", "SaveWarningDetail") { FontSize = UiStyle.BodySize * 0.72f, Color = Palette.White, Wrap = true });
        m_detail.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(940f, 120f));
        banner.Add(new FrontKeeper(Root));
        m_status.PropertyChanged += OnStatusChanged;
        Refresh();
    }

    public string DetailText => m_detail.Content;

    private void OnStatusChanged(object? sender, PropertyChangedEventArgs e) => Refresh();

    /// <summary>Shows or hides the banner by the current save status.</summary>
    public void Refresh()
    {
        bool failing = m_status.Failing;
        if (failing)
        {
            m_detail.SetText(m_status.HeldBack ? "{0}" : "{0} Trying again...", m_status.Problem);
            // Over whatever opened since: the player must see it.
            Root.BringToFront();
        }
        if (failing != Visible)
            SetVisible(failing);
    }

    /// <summary>
    /// Keeps the banner over screens and dialogs opened after it. Moving it in the middle of the
    /// canvas's own pass over its children would skip one of them, so the move waits for the
    /// main-thread queue, after the pass.
    /// </summary>
    private sealed class FrontKeeper(Widget root) : Widget("SaveWarningFront")
    {
        private readonly Action m_bringToFront = root.BringToFront;
        private bool m_asked;

        protected override void Update(float deltaTime)
        {
            var siblings = root.Parent?.Children;
            if (siblings == null || siblings.Count == 0 || ReferenceEquals(siblings[^1], root))
            {
                m_asked = false;
                return;
            }
            if (m_asked)
                return;
            m_asked = true;
            Engine.Mvvm.MainThread.Post(m_bringToFront);
        }
    }

    protected override void OnDispose()
    {
        m_status.PropertyChanged -= OnStatusChanged;
        base.OnDispose();
    }
}
