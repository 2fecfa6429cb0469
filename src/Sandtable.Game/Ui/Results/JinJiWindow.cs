using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Game.Ui.Results;

/// <summary>Congratulates on a higher rank tier; closing it pays the promotion gems.</summary>
public sealed class JinJiWindow : UiWindow
{
    public const string Path = UiPaths.JinJi;

    /// <summary>Gem icons that fly to the resource bar.</summary>
    public const int FlyingIcons = 30;

    private int m_gem;
    private bool m_paid;
    private Text m_gemNumText = null!;
    private Image m_badge = null!;

    public JinJiWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public Text gemNumText => m_gemNumText;

    public int Gem => m_gem;

    public void Init(int gem)
    {
        m_gem = Math.Max(0, gem);
        m_gemNumText.SetText("{0:D}", m_gem);
        // The reward is 5 per tier plus 5, so the tier reads back from it.
        int tier = Math.Clamp(m_gem / 5 - 1, 0, ResEffect.MaxRankTier);
        m_badge.IconVariant = Math.Clamp(tier + 1, 1, UiIcons.RankTiers);
    }

    public void OnClose()
    {
        // Paid once, however often the button is pressed while the window goes.
        if (!m_paid)
        {
            m_paid = true;
            Messenger.Default.Publish(new ResAddMessage(0, m_gem, FlyingIcons, new Vector3(float.NegativeInfinity), 0, false, null, this));
        }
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
        Init(Data is int gem ? gem : 5);
    }
}
