/*
 * Presents one mode, PVP or a boss, with its title, tips and icon, and lets the player start it or
 * leave. Build creates the widgets and finishes by calling Init with the mode read from the
 * window's Data. Init stores that mode in Type, which OnBattle later uses to choose between
 * publishing a request for the match view and asking the level service for a boss battle. Both
 * buttons end in Close.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Results;

/// <summary>Introduces PVP or a boss when the player first reaches it, with a button that starts it.</summary>
public sealed class PVPTipsDialog : UiWindow
{
    public const string Path = UiPaths.PVPTips;

    /// <summary>
    /// Null when the player context or its level service is missing; the battle button then only
    /// closes the dialog for a boss.
    /// </summary>
    private ILevelService? m_levelService;
    private Text m_title = null!;
    private Text m_text = null!;
    private Image m_icon = null!;

    public PVPTipsDialog(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public PVPTipsType Type { get; private set; }

    public Text Message => m_text;

    /// <summary>
    /// Needs the widgets Build creates, so it can't run earlier. It replaces text, icon and Type
    /// together, which keeps what is shown in step with what the battle button starts. The mode is
    /// taken as given; only the path through Data is checked by PVPTipsTexts.From.
    /// </summary>
    public void Init(PVPTipsType type)
    {
        Type = type;
        m_title.SetKey(PVPTipsTexts.TitleKey(type));
        m_text.SetKey(PVPTipsTexts.TipsKey(type));
        m_icon.Icon = type == PVPTipsType.PVP ? UiIcon.Rank : UiIcon.Soldier;
        m_icon.IconVariant = 1;
    }

    public void OnBattle()
    {
        switch (Type)
        {
            case PVPTipsType.PVP:
                // The match route checks the level and the login again.
                Messenger.Default.Publish(new ShowViewMessage(ShowViewType.MatchView, 0, this));
                break;
            default:
                // The boss argument is the enum's number less one, so a member numbered 1 sends 0.
                // Renumbering PVPTipsType would therefore change which boss is asked for.
                m_levelService?.BossBattleSpin((int)Type - 1, BossDialog.BossDelay);
                break;
        }
        // Reached from both branches, after the request has gone out, so the dialog is still open
        // while the message's receivers run.
        Close();
    }

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        m_levelService = Context.GetContext(Launcher.PlayerContextName)?.GetService<ILevelService>();
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 860f));
        m_title = panel.Add(new Text("", "Title") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        m_title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(760f, 100f));
        m_icon = panel.Add(Image.ForIcon(UiIcon.Rank, 1, "Icon"));
        m_icon.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(160f, 160f));
        m_text = panel.Add(new Text("", "Message") { FontSize = UiStyle.BodySize, Color = Palette.InkSoft, Wrap = true });
        m_text.Place(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(760f, 240f));
        var battle = panel.Add(new Button("", ButtonLook.Primary, "BattleButton"));
        battle.Label.SetKey("ui.startBattle");
        // The buttons are 360 wide and 400 apart, leaving a gap of 40 and spanning 760 together,
        // the width of the title and message.
        battle.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        battle.Clicked += OnBattle;
        var close = panel.Add(new Button("", ButtonLook.Secondary, "CloseButton") { ClosesWindow = true });
        close.Label.SetKey("ui.close");
        close.Place(new Vector2(0.5f, 1f), new Vector2(200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        close.Clicked += OnClose;
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
        // Stays at the end, as Init writes to the title, text and icon made above. Missing or
        // unknown Data shows PVP.
        Init(PVPTipsTexts.From(Data));
    }
}
