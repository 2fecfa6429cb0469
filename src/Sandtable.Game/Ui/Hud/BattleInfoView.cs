/*
 * Shows both armies' head counts and Powers, kept current by two routes. The counts are bound to
 * the level data, while a frame ticker has the view model read the Powers again, and its property
 * changes then redraw the labels. The constructor wires all of this once, and Show only pops the
 * panel in or out. Power labels hold a translated word beside the number, so a language change
 * redraws them too.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Battle;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// A small panel with the two living-soldier counts, the player's in blue, the enemy's in red,
/// and under each the army's Power, which a merge that makes a stronger group raises.
/// </summary>
public sealed class BattleInfoView : CanvasView, IShowableView
{
    public const string ResourcePath = UiPaths.BattleInfo;

    /// <summary>Where the panel hangs from the canvas's top edge, and how far down it and its power pills reach.</summary>
    public const float PanelTop = 340f;
    public const float PanelHeight = 110f;
    /// <summary>
    /// Used both to place the pills and to work out PanelBottom, so moving the pills keeps the
    /// stated bottom right.
    /// </summary>
    private const float PowerDrop = 58f;
    /// <summary>
    /// 340 + 110 + 58 = 508 units below the canvas's top edge.
    /// </summary>
    public const float PanelBottom = PanelTop + PanelHeight + PowerDrop;

    private readonly BattleInfoViewModel m_viewModel;
    private readonly Widget m_vsTransform;
    private readonly Text m_myBingNum;
    private readonly Text m_enemyBingNum;
    private readonly Text m_myPower;
    private readonly Text m_enemyPower;
    private Tween? m_tween;

    public BattleInfoView(ILevelService levelService, UiCanvas? canvas = null) : base(canvas)
    {
        m_viewModel = new BattleInfoViewModel(levelService);
        // The panel only displays, so it lets taps through to what lies under it.
        m_vsTransform = Root.Add(new Widget("vsTransform") { BlocksRaycasts = false });
        m_vsTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, PanelTop), new Vector2(560f, PanelHeight));

        m_myBingNum = AddSide(m_vsTransform, "myBingNum", 0f, Palette.Blue);
        m_enemyBingNum = AddSide(m_vsTransform, "enemyBingNum", 1f, Palette.Red);
        var vs = m_vsTransform.Add(new Text("VS", "VsText") { FontSize = UiStyle.HeadingSize, Color = Palette.Gold, Outline = true });
        vs.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 90f));
        m_myPower = AddPower(m_vsTransform, "myPower", 0f);
        m_enemyPower = AddPower(m_vsTransform, "enemyPower", 1f);

        var bindings = new BindingSet<BattleInfoView, LevelData>(this, m_viewModel.levelData);
        bindings.Bind(nameof(LevelData.myUnitNum), data => data.myUnitNum, n => m_myBingNum.SetText("{0:D}", n));
        bindings.Bind(nameof(LevelData.enemyUnitNum), data => data.enemyUnitNum, n => m_enemyBingNum.SetText("{0:D}", n));
        // A second set is needed because the Powers are properties of the view model, not of the
        // level data.
        var power = new BindingSet<BattleInfoView, BattleInfoViewModel>(this, m_viewModel);
        power.Bind(nameof(BattleInfoViewModel.MyPower), vm => vm.MyPower, n => ShowPower(m_myPower, n));
        power.Bind(nameof(BattleInfoViewModel.EnemyPower), vm => vm.EnemyPower, n => ShowPower(m_enemyPower, n));
        // The numbers stay the same when the language changes, so the bindings would not fire; the
        // labels are rebuilt by hand. Own hands the subscription to the view.
        Own(Messenger.Default.Subscribe<ChangeLanguageMessage>(_ =>
        {
            ShowPower(m_myPower, m_viewModel.MyPower);
            ShowPower(m_enemyPower, m_viewModel.EnemyPower);
        }));
        // Merges, draws and sales change the army between frames; the powers follow.
        Root.Add(new FrameTicker(_ => m_viewModel.RefreshPower()));
        // A first reading without waiting for a frame. It comes after the bindings so that the
        // change it raises reaches the labels.
        m_viewModel.RefreshPower();
    }

    public BattleInfoViewModel ViewModel => m_viewModel;

    /// <summary>Seconds of the pop-in and pop-out.</summary>
    public float ShowDuration { get; set; } = 0.3f;

    public Widget vsTransform => m_vsTransform;

    public void Show(bool value)
    {
        if (value)
        {
            // Made visible before the scale is set to zero, so the panel grows from nothing to
            // full size.
            SetVisible(true);
            m_vsTransform.Scale = Vector2.Zero;
            m_tween = m_vsTransform.ScaleTo(Vector2.One, ShowDuration).SetEase(Ease.OutBack);
            return;
        }
        // Hiding takes ShowDuration seconds: the view is switched off only when the shrink
        // completes, so it is still visible right after the call.
        m_tween = m_vsTransform.ScaleTo(Vector2.Zero, ShowDuration)
            .SetEase(Ease.InBack).OnComplete(() => SetVisible(false));
    }

    /// <summary>
    /// Finds a label by the name given to AddSide or AddPower, such as "myPower"; an unknown name
    /// gives an empty string.
    /// </summary>
    public string TextOf(string name) => Find<Text>(name)?.Content ?? "";

    /// <summary>
    /// Joins the word for Power in the current language and the number, for example "Power 120" in
    /// English. The word is looked up on each call, so calling again is enough to follow a new
    /// language.
    /// </summary>
    private static void ShowPower(Text text, int power) =>
        text.SetText("{0} {1:D}", Localization.Current.GetText("ui.power", "Power"), power);

    private static Text AddPower(Widget parent, string name, float side)
    {
        // The pill takes the name with a suffix and the text inside keeps the plain one, so TextOf
        // finds the label.
        var pill = parent.Add(new Image(name + "Pill")
        {
            Shape = ImageShape.RoundedRect, CornerRadius = 22f, Color = Palette.DeepBlue with { A = 215 }, LineWidth = 3f, LineColor = Palette.Gold,
        });
        // Under the side's plate, towards the middle so the two read as a pair.
        pill.Place(new Vector2(side, 1f), new Vector2(side < 0.5f ? 15f : -15f, PowerDrop), new Vector2(200f, 54f));
        var text = pill.Add(new Text("", name) { FontSize = UiStyle.SmallSize, Color = Palette.GoldLight, Outline = true });
        text.Stretch(4f);
        return text;
    }

    /// <summary>
    /// Builds one army's plate with a soldier icon at its left and the count at its right, the same
    /// way round on both sides; only the anchor and colour differ.
    /// </summary>
    private static Text AddSide(Widget parent, string name, float side, UiColor color)
    {
        var plate = parent.Add(new Image(name + "Plate")
        {
            Shape = ImageShape.RoundedRect, CornerRadius = 26f, Color = color with { A = 225 }, LineWidth = 4f, LineColor = Palette.Gold,
        });
        plate.Place(new Vector2(side, 0.5f), Vector2.Zero, new Vector2(230f, 96f));
        var icon = plate.Add(Image.ForIcon(UiIcon.Soldier, 0, name + "Icon"));
        icon.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(70f, 70f));
        // Holds "0" until the binding in the constructor writes the living count.
        var text = plate.Add(new Text("0", name) { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true });
        text.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 80f));
        return text;
    }
}
