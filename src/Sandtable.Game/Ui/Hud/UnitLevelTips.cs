using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// The label over the selected group: its name in the tier colour, one to four stars (a number
/// badge from level 5), and the recycle and attributes buttons that pop up once the finger lets go.
/// </summary>
public sealed class UnitLevelTips : IDragGroupTips, IDisposable
{
    public const float ButtonSeconds = 0.1f;
    public const int StarCount = 4;

    private readonly Text[] m_stars = new Text[StarCount];
    private Node? m_target;
    /// <summary>
    /// Worked out once in Show from worldOffset and the height, so a change to worldOffset counts
    /// from the next Show.
    /// </summary>
    private Vector3 m_offset;
    /// <summary>
    /// The state the buttons are heading for, not the one they have reached: it turns true as the
    /// pop starts.
    /// </summary>
    private bool m_showHuiShou;
    private Tween? m_huiShouTween;
    private Tween? m_shuXingTween;

    public UnitLevelTips(Widget parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        root = parent.Add(new Widget("UnitLevelTips") { Active = false, BlocksRaycasts = true });
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 300f));
        // The pivot is the middle of the bottom edge, so Position says where the label's foot
        // stands. The limits in Follow rely on this.
        root.Pivot = new Vector2(0.5f, 1f);

        var plate = root.Add(new Image("NamePlate")
        {
            Shape = ImageShape.RoundedRect, CornerRadius = 28f, Color = Palette.DeepBlue with { A = 215 }, LineWidth = 3f,
            LineColor = Palette.Gold, BlocksRaycasts = false,
        });
        plate.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(420f, 76f));
        plate.Pivot = new Vector2(0.5f, 1f);
        soliderName = plate.Add(new Text("", "soliderName") { FontSize = UiStyle.SmallSize, Outline = true });
        soliderName.Stretch(8f);

        var stars = root.Add(new Widget("Stars") { BlocksRaycasts = false });
        stars.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(4 * 52f, 48f));
        stars.Pivot = new Vector2(0.5f, 1f);
        for (int i = 0; i < StarCount; i++)
        {
            var star = stars.Add(new Text("", "star" + (i + 1)) { FontSize = 60f, Color = Palette.Gold, Outline = true });
            star.SetKey("ui.star");
            // Spreads the four stars evenly about the middle, at -78, -26, 26 and 78; Show places
            // them anew for the level.
            star.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1.5f) * 52f, 0f), new Vector2(56f, 60f));
            m_stars[i] = star;
        }
        starLevel = root.Add(new Image("starLevel")
        {
            Shape = ImageShape.Circle, Color = Palette.Gold, LineWidth = 5f, LineColor = Palette.GoldDark, BlocksRaycasts = false,
        });
        starLevel.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(64f, 64f));
        starLevel.Pivot = new Vector2(0.5f, 1f);
        starLevelText = starLevel.Add(new Text("", "starLevelText") { FontSize = UiStyle.BodySize, Color = Palette.Ink });
        starLevelText.Stretch();

        huiShou = AddButton("HuiShouButton", "ui.recycle", ButtonLook.Danger, -110f);
        huiShou.Clicked += OnHuiShou;
        shuXing = AddButton("ShuXingButton", "ui.attributes", ButtonLook.Secondary, 110f);
        shuXing.Clicked += OnShuXing;
    }

    public Widget root { get; }

    /// <summary>Lift of the label over the group's foot point, before the soldiers' height is added.</summary>
    public Vector3 worldOffset = new(0f, 0.6f, 0f);

    public Text soliderName { get; }

    public Image starLevel { get; }

    public Text starLevelText { get; }

    public Button huiShou { get; }

    public Button shuXing { get; }

    public IReadOnlyList<Text> stars => m_stars;

    public bool huiShouShown => m_showHuiShou;

    /// <summary>The label follows the group's object from now on.</summary>
    public void Show(UiColor color, Node target, string name, int level, float height)
    {
        m_target = target;
        m_offset = worldOffset + new Vector3(0f, height, 0f);
        soliderName.SetText(name);
        soliderName.Color = color;
        // Any level outside 1 to 4 takes the number badge, so 0 or a negative level shows as a
        // number too.
        bool stars = level is >= 1 and <= StarCount;
        // Centres just the stars in use. Level 3 puts them at -52, 0 and 52, level 2 at -26 and
        // 26. Hidden stars get a position as well, which has no visible effect.
        for (int i = 0; i < StarCount; i++)
        {
            m_stars[i].Active = stars && i < level;
            // The stars shown stand centred over the name.
            m_stars[i].Position = new Vector2((i - (level - 1) * 0.5f) * 52f, 0f);
        }
        // The parent is the "Stars" widget built in the constructor, switched as a whole so that
        // either the stars or the badge is seen.
        m_stars[0].Parent!.Active = stars;
        starLevel.Active = !stars;
        if (!stars)
            starLevelText.SetText("{0:D}", level);

        // Has to come before the scales are set to zero, or a tween left from the previous group
        // would go on writing its own values over them.
        KillButtonTweens();
        m_showHuiShou = false;
        huiShou.Scale = Vector2.Zero;
        shuXing.Scale = Vector2.Zero;
        // Recycling is hidden just for a selected group whose tmp is true; with no selection the
        // button stays active. This reads the current selection rather than the target passed in,
        // so the selection should be set before Show is called.
        huiShou.Active = DragGroup.currSelected is not { tmp: true };
        root.Active = true;
        Follow();
    }

    public void ShowHuiShou(bool show)
    {
        if (show == m_showHuiShou)
            return;
        m_showHuiShou = show;
        KillButtonTweens();
        Vector2 scale = show ? Vector2.One : Vector2.Zero;
        m_huiShouTween = huiShou.ScaleTo(scale, ButtonSeconds).SetUpdate(true);
        m_shuXingTween = shuXing.ScaleTo(scale, ButtonSeconds).SetUpdate(true);
    }

    /// <summary>
    /// Dropping the target also stops Follow from moving the label. The button state stays as it
    /// was until the next Show resets it.
    /// </summary>
    public void Hide()
    {
        root.Active = false;
        m_target = null;
    }

    public void OnHuiShou()
    {
        // Kept in a local so that the message and the deselect concern the same group, whatever
        // the publish does to the selection.
        DragGroup? group = DragGroup.currSelected;
        if (group == null)
            return;
        Messenger.Default.Publish(new ShowHuiShouDialogMessage(group, this));
        group.DoDeselect();
    }

    public void OnShuXing()
    {
        DragGroup? group = DragGroup.currSelected;
        if (group == null)
            return;
        // Sends the type and level as values instead of the group; SoldierDetail reads them from
        // its Data when it is built.
        Messenger.Default.Publish(new ShowShuXingDialogMessage(group.type, group.level, this));
        group.DoDeselect();
    }

    /// <summary>The canvas height the label's top stays below (the bottom of the screen's top panels); null for the screen's top.</summary>
    public float? keepBelow { get; set; }

    /// <summary>Places the label at the screen point over its group; called every frame while shown.</summary>
    public void Follow()
    {
        if (m_target != null && ScreenPoint.TryProject(m_target.WorldPosition + m_offset, out Vector2 canvas)
            && root.Parent is { } parent)
        {
            // Kept whole on the screen, even over a group at its edge, and below the screen's top panels,
            // so a front-row group's buttons are never under them.
            Vector2 half = parent.LocalRect.Size * 0.5f;
            Vector2 point = parent.CanvasToLocal(canvas) - parent.LocalRect.Center;
            float top = -half.Y;
            if (keepBelow is float line)
                top = Math.Max(top, parent.CanvasToLocal(new Vector2(0f, line)).Y - parent.LocalRect.Center.Y);
            root.Position = new Vector2(Keep(point.X, -half.X + root.Size.X * 0.5f, half.X - root.Size.X * 0.5f),
                Keep(point.Y, top + root.Size.Y, half.Y));
        }
    }

    /// <summary>Groups stop reporting to a label that has left the screen.</summary>
    public void Dispose()
    {
        if (DragGroup.tips == this)
            DragGroup.tips = null;
        root.Destroy();
    }

    void IDragGroupTips.Show(DragGroup group)
    {
        var tips = GetSoldierTips.instance;
        Show(tips?.GetSoldierColor(group.type) ?? UiColor.White, group.node, tips?.GetSoldierName(group.type) ?? "", group.level,
            group.height);
    }

    void IDragGroupTips.ShowRecycle(bool show) => ShowHuiShou(show);

    // A parent too small for the label (not laid out yet) leaves the point as it is.
    private static float Keep(float value, float min, float max) => min > max ? value : Math.Clamp(value, min, max);

    /// <summary>
    /// Starts at zero scale, so the button stays invisible until ShowHuiShou grows it. The caller
    /// attaches the click handler.
    /// </summary>
    private Button AddButton(string name, string key, ButtonLook look, float x)
    {
        var button = root.Add(new Button("", look, name));
        button.Label.SetKey(key);
        button.Label.FontSize = UiStyle.SmallSize;
        button.Place(new Vector2(0.5f, 0f), new Vector2(x, 50f), new Vector2(200f, 96f));
        button.Scale = Vector2.Zero;
        return button;
    }

    private void KillButtonTweens()
    {
        m_huiShouTween?.Kill();
        m_shuXingTween?.Kill();
        m_huiShouTween = m_shuXingTween = null;
    }
}
