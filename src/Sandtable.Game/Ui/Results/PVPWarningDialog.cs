/*
 * Shows a title and a warning text for one mode, with a single button that closes the dialog.
 * Build creates the widgets and then calls Init, which picks both text keys from PVPTipsTexts by
 * the mode found in the window's Data. Nothing here starts a battle or checks a level; the dialog
 * only displays.
 */
using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Results;

/// <summary>Tells the player that PVP or a boss needs a higher level.</summary>
public sealed class PVPWarningDialog : UiWindow
{
    public const string Path = UiPaths.PVPWarning;

    /// <summary>
    /// Both texts are null until Build assigns them, so Init and Message are of use only after
    /// that.
    /// </summary>
    private Text m_title = null!;
    private Text m_text = null!;

    public PVPWarningDialog(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public PVPTipsType Type { get; private set; }

    public Text Message => m_text;

    /// <summary>
    /// Can be called again to switch the mode. For Boss2 the title key is ui.boss, shared by the
    /// bosses, and the text key boss2.warning.
    /// </summary>
    public void Init(PVPTipsType type)
    {
        Type = type;
        m_title.SetKey(PVPTipsTexts.TitleKey(type));
        m_text.SetKey(PVPTipsTexts.WarningKey(type));
    }

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 560f));
        m_title = panel.Add(new Text("", "Title") { FontSize = UiStyle.TitleSize, Color = Palette.Red });
        m_title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(760f, 100f));
        m_text = panel.Add(new Text("", "Message") { FontSize = UiStyle.BodySize, Color = Palette.Ink, Wrap = true });
        m_text.Place(new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(760f, 160f));
        var close = panel.Add(new Button("", ButtonLook.Secondary, "CloseButton") { ClosesWindow = true });
        close.Label.SetKey("ui.ok");
        close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(400f, UiStyle.ButtonHeight));
        close.Clicked += OnClose;
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
        // Data may hold the enum or its plain number; anything else, null included, gives the PVP
        // warning.
        Init(PVPTipsTexts.From(Data));
    }
}
