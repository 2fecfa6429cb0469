using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Ui.Hud;

/// <summary>A small panel with the two living-soldier counts, the player's in blue, the enemy's in red.</summary>
public sealed class BattleInfoView : CanvasView, IShowableView
{
    public const string ResourcePath = UiPaths.BattleInfo;

    private readonly BattleInfoViewModel m_viewModel;
    private readonly Widget m_vsTransform;
    private readonly Text m_myBingNum;
    private readonly Text m_enemyBingNum;
    private Tween? m_tween;

    public BattleInfoView(ILevelService levelService, UiCanvas? canvas = null) : base(canvas)
    {
        m_viewModel = new BattleInfoViewModel(levelService);
        m_vsTransform = Root.Add(new Widget("vsTransform") { BlocksRaycasts = false });
        m_vsTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 340f), new Vector2(560f, 110f));

        m_myBingNum = AddSide(m_vsTransform, "myBingNum", 0f, Palette.Blue);
        m_enemyBingNum = AddSide(m_vsTransform, "enemyBingNum", 1f, Palette.Red);
        var vs = m_vsTransform.Add(new Text("VS", "VsText") { FontSize = UiStyle.HeadingSize, Color = Palette.Gold, Outline = true });
        vs.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 90f));

        var bindings = new BindingSet<BattleInfoView, LevelData>(this, m_viewModel.levelData);
        bindings.Bind(nameof(LevelData.myUnitNum), data => data.myUnitNum, n => m_myBingNum.SetText("{0:D}", n));
        bindings.Bind(nameof(LevelData.enemyUnitNum), data => data.enemyUnitNum, n => m_enemyBingNum.SetText("{0:D}", n));
    }

    public BattleInfoViewModel ViewModel => m_viewModel;

    /// <summary>Seconds of the pop-in and pop-out.</summary>
    public float ShowDuration { get; set; } = 0.3f;

    public Widget vsTransform => m_vsTransform;

    public void Show(bool value)
    {
        m_tween?.Kill();
        if (value)
        {
            SetVisible(true);
            m_vsTransform.Scale = Vector2.Zero;
            m_tween = Tweens.To(() => m_vsTransform.Scale, s => m_vsTransform.Scale = s, Vector2.One, ShowDuration).SetEase(Ease.OutBack);
            return;
        }
        m_tween = Tweens.To(() => m_vsTransform.Scale, s => m_vsTransform.Scale = s, Vector2.Zero, ShowDuration)
            .SetEase(Ease.InBack).OnComplete(() => SetVisible(false));
    }

    public string TextOf(string name) => Find<Text>(name)?.Content ?? "";

    private static Text AddSide(Widget parent, string name, float side, UiColor color)
    {
        var plate = parent.Add(new Image(name + "Plate")
        {
            Shape = ImageShape.RoundedRect, CornerRadius = 26f, Color = color with { A = 225 }, LineWidth = 4f, LineColor = Palette.Gold,
        });
        plate.Place(new Vector2(side, 0.5f), Vector2.Zero, new Vector2(230f, 96f));
        var icon = plate.Add(Image.ForIcon(UiIcon.Soldier, 0, name + "Icon"));
        icon.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(70f, 70f));
        var text = plate.Add(new Text("0", name) { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true });
        text.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 80f));
        return text;
    }
}
