/*
 * Builds a dialog with one card per boss and turns a press on a card into either a boss spin or a
 * level warning. Build makes the view model from the player context's services, lets AddRow fill
 * the three widget arrays, and then calls Init, which writes charges and reach into those widgets.
 * A press runs through OnBattle to the view model's Start, whose result decides whether the window
 * closes. The arrays hold nulls until Build has run, so Init, Count and BattleButton depend on it.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Ui.Results;

/// <summary>
/// The three bosses with their charges left today (<see cref="BossDialogViewModel"/>). A boss out
/// of reach opens the level warning over the dialog, which stays; a boss battle closes it.
/// </summary>
public sealed class BossDialog : UiWindow
{
    public const string Path = UiPaths.BossView;

    /// <summary>Charges every boss has a day.</summary>
    public const int MaxCharges = BossDialogViewModel.MaxCharges;

    /// <summary>Seconds between the battle button and the boss spin.</summary>
    public const float BossDelay = BossDialogViewModel.BossDelay;

    private const float RowHeight = 300f;

    /// <summary>
    /// With no services this model reports 0 charges and no boss in reach; Build replaces it.
    /// </summary>
    private BossDialogViewModel m_viewModel = new(null, null);
    /// <summary>
    /// The three arrays share the boss index with BossDialogViewModel.MinLevels, so a further boss
    /// means lengthening all of them together.
    /// </summary>
    private readonly Text[] m_counts = new Text[3];
    private readonly Button[] m_buttons = new Button[3];
    private readonly Text[] m_needs = new Text[3];

    public BossDialog(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public Text Count(int boss) => m_counts[boss];

    public Button BattleButton(int boss) => m_buttons[boss];

    /// <summary>Fills the charges; a boss with none left cannot be started.</summary>
    public void Init()
    {
        for (int i = 0; i < m_counts.Length; i++)
        {
            int count = m_viewModel.Charges(i);
            m_counts[i].SetText("{0} / {1}", count, MaxCharges);
            // Only the charges decide whether the button can be pressed; reach changes just its
            // look and label. A locked boss with charges therefore stays pressable, which is how
            // its level warning can be opened.
            m_buttons[i].SetInteractable(count > 0);
            // A boss still out of reach says so before it is pressed; pressed, it says why in the warning.
            bool open = m_viewModel.InReach(i);
            // At player level 120 bosses 0 and 1 (levels 50 and 100) are open, while boss 2 shows
            // the locked label with 200.
            m_needs[i].Color = open ? Palette.InkSoft : Palette.Red;
            m_buttons[i].Look = open ? ButtonLook.Danger : ButtonLook.Locked;
            if (open)
                m_buttons[i].Label.SetKey("ui.startBattle");
            else
                m_buttons[i].Label.SetKey("boss.locked", BossDialogViewModel.MinLevels[i]);
        }
    }

    public void OnBattle(int boss)
    {
        // For a boss out of reach Start has already published the warning when it returns false,
        // so nothing more is done here.
        if (m_viewModel.Start(boss, this))
            Close();
    }

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        var player = Context.GetContext(Launcher.PlayerContextName);
        // Without a player context both services are null, and the dialog still builds, with 0
        // charges and locked buttons.
        m_viewModel = new BossDialogViewModel(player?.GetService<IUserDataService>(), player?.GetService<ILevelService>());

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 1340f));
        ResultWidgets.Banner(panel, Palette.Red, Palette.GoldLight, "ui.boss");

        for (int i = 0; i < m_counts.Length; i++)
            AddRow(panel, i);

        var close = panel.Add(new Button("", ButtonLook.Secondary, "CloseButton") { ClosesWindow = true });
        close.Label.SetKey("ui.close");
        close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(420f, UiStyle.ButtonHeight));
        close.Clicked += OnClose;
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Engine.Tweens.Ease.OutBack };
        // Runs after the rows exist, because it writes to the widgets AddRow stored.
        Init();
    }

    private void AddRow(Widget panel, int boss)
    {
        BossTable.Row row = BossTable.Get(boss);
        var card = panel.Add(new Image($"Boss{boss + 1}") { Shape = ImageShape.RoundedRect, Color = Palette.ParchmentDark, CornerRadius = 28f, LineWidth = 3f, LineColor = Palette.ParchmentEdge });
        // The offsets step by 340, the row height plus a gap of 40: 140, 480 and 820. Raising
        // RowHeight pushes the later cards down, while the panel's height stays fixed at 1340.
        card.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f + boss * (RowHeight + 40f)), new Vector2(840f, RowHeight));
        var badge = card.Add(new Image($"Boss{boss + 1}Badge") { Shape = ImageShape.Circle, Color = Palette.DeepBlue, LineWidth = 5f, LineColor = Palette.Gold });
        badge.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(190f, 190f));
        badge.Add(Image.ForIcon(UiIcon.Portrait, Portrait.Variant(row.bossType, 2, enemy: true), $"Boss{boss + 1}Icon")).Stretch(18f);
        var name = card.Add(new Text("", $"Boss{boss + 1}Name") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink, Align = TextAlign.Left });
        name.SetKey(GetSoldierTips.NameKey(row.bossType));
        name.Place(new Vector2(0f, 0f), new Vector2(270f, 40f), new Vector2(540f, 70f));
        var need = card.Add(new Text("", $"Boss{boss + 1}Level") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft, Align = TextAlign.Left });
        // Set once, since the required level does not change while the dialog is open; Init only
        // recolours this line.
        need.SetKey("boss.needLevel", BossDialogViewModel.MinLevels[boss]);
        need.Place(new Vector2(0f, 0f), new Vector2(270f, 120f), new Vector2(540f, 56f));
        m_needs[boss] = need;
        var count = card.Add(new Text("", $"Boss{boss + 1}Count") { FontSize = UiStyle.BodySize, Color = Palette.Ink, Align = TextAlign.Left });
        count.Place(new Vector2(0f, 1f), new Vector2(270f, -40f), new Vector2(240f, 70f));
        m_counts[boss] = count;
        var button = card.Add(new Button("", ButtonLook.Danger, $"Boss{boss + 1}Button"));
        button.Label.SetKey("ui.startBattle");
        button.Place(new Vector2(1f, 1f), new Vector2(-40f, -35f), new Vector2(280f, 110f));
        // Each AddRow call captures its own index, so each button starts the boss of its card.
        int index = boss;
        button.Clicked += () => OnBattle(index);
        m_buttons[boss] = button;
    }
}
