/*
 * Shows the gems and badge of a promotion and pays the gems when its button is pressed. Build
 * creates the widgets and ends with Init, which takes the gem count from the window's Data.
 * OnClose has the view model publish the payment and then closes the window.
 */
using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Results;

/// <summary>Congratulates on a higher rank tier (<see cref="JinJiViewModel"/>); closing it pays the promotion gems.</summary>
public sealed class JinJiWindow : UiWindow
{
    public const string Path = UiPaths.JinJi;

    /// <summary>Gem icons that fly to the resource bar.</summary>
    public const int FlyingIcons = JinJiViewModel.FlyingIcons;

    private JinJiViewModel m_viewModel = new(0);
    /// <summary>
    /// This text and the badge are created in Build; Init uses both, so it must not run earlier.
    /// </summary>
    private Text m_gemNumText = null!;
    private Image m_badge = null!;

    public JinJiWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public Text gemNumText => m_gemNumText;

    public int Gem => m_viewModel.Gem;

    public void Init(int gem)
    {
        // A new model starts unpaid, so calling Init again after a collect allows another payment.
        m_viewModel = new JinJiViewModel(gem);
        // Reads the model's value, not the argument, because the model raises negatives to 0: -3
        // is shown and paid as 0.
        m_gemNumText.SetText("{0:D}", m_viewModel.Gem);
        m_badge.IconVariant = m_viewModel.Badge;
    }

    public void OnClose()
    {
        // The model pays only on its first call, so a repeated close publishes no second payment.
        m_viewModel.Collect(this);
        Close();
    }

    protected override void Build(Widget root)
    {
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 900f));
        ResultWidgets.Banner(panel, Palette.Gold, Palette.GoldLight, "ui.promotion");
        m_badge = panel.Add(Image.ForIcon(UiIcon.Rank, 1, "RankBadge"));
        m_badge.Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(260f, 260f));
        var message = panel.Add(new Text("", "Message") { FontSize = UiStyle.BodySize, Color = Palette.InkSoft, Wrap = true });
        message.SetKey("jinji.message");
        message.Place(new Vector2(0.5f, 0f), new Vector2(0f, 410f), new Vector2(760f, 110f));
        var gems = panel.Add(new Widget("GemRow"));
        gems.Place(new Vector2(0.5f, 0f), new Vector2(0f, 540f), new Vector2(400f, 110f));
        gems.Add(Image.ForIcon(UiIcon.Gem, 1, "GemIcon")).Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(100f, 100f));
        m_gemNumText = gems.Add(new Text("0", "gemNumText") { FontSize = UiStyle.TitleSize, Color = Palette.Blue, Align = TextAlign.Left });
        m_gemNumText.Place(new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(220f, 100f));
        var close = panel.Add(new Button("", ButtonLook.Confirm, "CloseButton") { ClosesWindow = true });
        close.Label.SetKey("ui.collect");
        close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(440f, UiStyle.ButtonHeight));
        close.Clicked += OnClose;
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.35f, Ease = Engine.Tweens.Ease.OutBack };
        // Data that is not an int, null included, falls back to 5 gems. The placeholder text and
        // badge variant set above are overwritten here.
        Init(Data is int gem ? gem : 5);
    }
}
