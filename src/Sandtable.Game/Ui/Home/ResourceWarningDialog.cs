/*
 * Builds a two-button dialog once and reuses it for both currencies. Build creates the widgets and
 * ends by filling them in for coins; a caller then uses Init to pick coins or gems. That choice is
 * kept in Coin, which the shop button reads when pressed to decide which shop section to ask for.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Home;

/// <summary>"Not enough coins / gems": a short dialog that offers the matching section of the coin shop.</summary>
public sealed class ResourceWarningDialog : UiWindow
{
    public const string Path = UiPaths.ResourceWarning;

    /// <summary>
    /// These three are null until Build has run, so Init and the Title and Message getters are only
    /// usable after it.
    /// </summary>
    private Text m_title = null!;
    private Text m_message = null!;
    private Image m_icon = null!;

    public ResourceWarningDialog(UiCanvas? canvas = null) : base(canvas)
    {
    }

    /// <summary>
    /// The four keys are read only inside Init, so a key changed later shows up at the next Init
    /// call.
    /// </summary>
    public string titleCoinKey { get; set; } = "warning.coinTitle";
    public string messageCoinKey { get; set; } = "warning.coinMessage";
    public string titleGemKey { get; set; } = "warning.gemTitle";
    public string messageGemKey { get; set; } = "warning.gemMessage";

    /// <summary>Whether the dialog is about coins (else gems).</summary>
    public bool Coin { get; private set; }

    public Text Title => m_title;

    public Text Message => m_message;

    public void Init(bool coin)
    {
        Coin = coin;
        m_title.SetKey(coin ? titleCoinKey : titleGemKey);
        m_message.SetKey(coin ? messageCoinKey : messageGemKey);
        m_icon.Icon = coin ? UiIcon.Coin : UiIcon.Gem;
    }

    public void OnGoShop()
    {
        // Coin is read at the press, so the section matches the latest Init: after Init(false) the
        // message carries GemSection.
        Messenger.Default.Publish(new ShowShopWindowMessage(Coin ? ResourceViewModel.CoinSection : ResourceViewModel.GemSection, this));
        Close();
    }

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 620f));
        m_title = panel.Add(new Text("", "title") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        m_title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(760f, 100f));
        m_icon = panel.Add(Image.ForIcon(UiIcon.Coin, 1, "Icon"));
        m_icon.Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(120f, 120f));
        m_message = panel.Add(new Text("", "message") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        m_message.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(760f, 90f));
        var shop = panel.Add(new Button("", ButtonLook.Primary, "GoShopButton"));
        shop.Label.SetKey("ui.shop");
        // Offsets of -200 and 200 with a width of 360 leave a 40-point gap between the two
        // buttons.
        shop.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        shop.Clicked += OnGoShop;
        var close = panel.Add(new Button("", ButtonLook.Secondary, "CloseButton") { ClosesWindow = true });
        close.Label.SetKey("ui.close");
        close.Place(new Vector2(0.5f, 1f), new Vector2(200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        close.Clicked += OnClose;
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
        // Must come after the title, icon and message exist, since Init writes to all three.
        Init(true);
    }
}
