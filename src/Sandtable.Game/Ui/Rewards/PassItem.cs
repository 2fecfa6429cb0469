/*
 * Builds one row of the pass ladder and switches its look as the player levels up and claims. The
 * constructor creates the child widgets once; InitContent then stores the window and the step's
 * level and fills in the rewards, and InitState compares that level with the player's level and
 * the last claimed level to hide the row or dress it. InitState ends in InitButtonState, which
 * uses the same Claimable rule the view model checks before it pays. ShowClaimed swaps the button
 * for the check mark until InitState next shows the row. InitContent has to come before InitState,
 * because the level is 0 until then.
 */
using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// One pass step in the window's list: its level on the ladder with the reached marker and the
/// segment fill, the free reward and the two premium ones, and the claim button, which becomes a
/// check mark under a claimed overlay once the step is taken.
/// </summary>
public sealed class PassItem : Image
{
    public const float Height = 220f;
    public const float CellWidth = 170f;

    private static readonly UiColor s_premiumCell = UiColor.Hex(0x4B2A63, 60);
    private static readonly UiColor s_inactiveMarker = UiColor.Hex(0x8A847A);

    private readonly Image m_fill;
    private readonly Image m_track;
    /// <summary>
    /// Null until InitContent runs; InitState then falls back to palette colours for the button
    /// text.
    /// </summary>
    private PassCheckWindow? m_passCheckWindow;
    /// <summary>
    /// The step's level on the ladder, not its index, so it compares directly with the player's
    /// level and the last claimed level.
    /// </summary>
    private int m_level;

    public PassItem(string name) : base(name)
    {
        Shape = ImageShape.RoundedRect;
        Color = Palette.ParchmentDark;
        CornerRadius = 26f;
        Size = new Vector2(0f, Height);

        // The ladder runs through every step; each step draws its own segment.
        m_track = Add(new Image("track") { Color = new UiColor(40, 30, 20, 120) });
        m_track.AnchorMin = new Vector2(0f, 0f);
        m_track.AnchorMax = new Vector2(0f, 1f);
        m_track.Pivot = new Vector2(0.5f, 0f);
        // The track is anchored to both the top and bottom of the row; the extra height of one
        // Spacing, shifted up by half, makes it stick out half a Spacing at each end so that
        // segments of neighbouring rows can join.
        m_track.Position = new Vector2(70f, -UiStyle.Spacing / 2f);
        m_track.Size = new Vector2(22f, UiStyle.Spacing);
        m_fill = m_track.Add(new Image("progress") { Color = Palette.Gold });
        m_fill.AnchorMin = new Vector2(0f, 0f);
        m_fill.AnchorMax = new Vector2(1f, 0f);
        m_fill.Pivot = new Vector2(0.5f, 0f);
        // With no size of its own the fill gets its extent from the anchors alone, so AnchorMax.Y
        // is the filled fraction, measured from the top.
        m_fill.Size = Vector2.Zero;

        quanInActive = Add(new Image("quanInActive") { Shape = ImageShape.Circle, Color = s_inactiveMarker, LineWidth = 5f, LineColor = Palette.InkSoft });
        quanInActive.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(112f, 112f));
        quanActive = Add(new Image("quanActive") { Shape = ImageShape.Circle, Color = Palette.Gold, LineWidth = 5f, LineColor = Palette.GoldDark, Shadow = true });
        // Both markers occupy the same spot and InitState turns on one of them; the level text is
        // added afterwards so that it draws over either.
        quanActive.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(112f, 112f));
        levelText = Add(new Text("", "levelText") { FontSize = UiStyle.SmallSize, Color = Palette.White, Outline = true });
        levelText.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(104f, 60f));

        var premium = Add(new Image("PremiumCells") { Shape = ImageShape.RoundedRect, Color = s_premiumCell, CornerRadius = 20f });
        // Added before the reward cells so it lies behind them. It spans x 312 to 668, while cells
        // 2 and 3 cover 320 to 660, which leaves an 8 unit margin on each side. Moving a cell
        // means moving this too.
        premium.Place(new Vector2(0f, 0.5f), new Vector2(312f, 0f), new Vector2(2 * CellWidth + 16f, Height - 24f));
        (reward1Icon, reward1Text) = Cell(1, 140f);
        (reward2Icon, reward2Text) = Cell(2, 320f);
        (reward3Icon, reward3Text) = Cell(3, 490f);

        getButton = Add(new Button("", ButtonLook.Primary, "getButton"));
        getButton.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(180f, 104f));
        // The same object as the button's own label, so recolouring buttonText in InitState
        // recolours the button's caption.
        buttonText = getButton.Label;
        buttonText.SetKey("ui.claim");
        buttonText.FontSize = UiStyle.BodySize;
        duiHao = Add(new Image("duiHao") { Shape = ImageShape.RoundedRect, Color = Palette.Green, CornerRadius = 30f, LineWidth = 4f, LineColor = Palette.GoldLight });
        duiHao.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(180f, 90f));
        var done = duiHao.Add(new Text("", "duiHaoText") { FontSize = UiStyle.SmallSize, Color = Palette.White, Outline = true });
        done.SetKey("ui.claimed");
        done.Stretch(8f);
        getedOverlay = Add(new Image("getedOverlay") { Shape = ImageShape.RoundedRect, Color = new UiColor(20, 12, 4, 110), CornerRadius = 26f });
        getedOverlay.Stretch();
        // The check mark stays readable above the overlay.
        duiHao.BringToFront();
    }

    public Button getButton { get; }
    public Image duiHao { get; }
    public Image quanActive { get; }
    public Image quanInActive { get; }
    public Image getedOverlay { get; }
    public Text levelText { get; }
    public Text buttonText { get; }
    public Image reward1Icon { get; }
    public Image reward2Icon { get; }
    public Image reward3Icon { get; }
    public Text reward1Text { get; }
    public Text reward2Text { get; }
    public Text reward3Text { get; }

    /// <summary>The ladder segment's fill, 0 to 1.</summary>
    public float progress
    {
        get => m_fillValue;
        set
        {
            // Clamped before it is stored, so the getter returns the fraction actually drawn.
            m_fillValue = Math.Clamp(value, 0f, 1f);
            m_fill.AnchorMax = new Vector2(1f, m_fillValue);
        }
    }

    private float m_fillValue;

    public int Level => m_level;

    public bool Pressable => getButton.Interactable;

    public void InitContent(PassCheckWindow passCheckWindow, PassCheckRewardItem item, int level)
    {
        // Fills in content only. Visibility, marker, fill and button keep their earlier state
        // until InitState is called with the current levels.
        m_passCheckWindow = passCheckWindow;
        m_level = level;
        levelText.SetText("Lv.{0:D}", level);
        SetReward(reward1Icon, reward1Text, item.reward1Icon, item.reward1Num);
        SetReward(reward2Icon, reward2Text, item.reward2Icon, item.reward2Num);
        SetReward(reward3Icon, reward3Text, item.reward3Icon, item.reward3Num);
    }

    /// <summary>Lays the step out for the player's level and the level of the last claimed step.</summary>
    public void InitState(int currLevel, int getedLevel)
    {
        // Shown only while getedLevel < m_level < getedLevel + VisibleLevels. With step 20
        // claimed, row 20 disappears and row 30 is the first candidate.
        Active = !(getedLevel >= m_level || m_level >= getedLevel + PassCheckWindow.VisibleLevels);
        if (!Active)
            return;
        // Undoes an earlier ShowClaimed, so a row that is shown again starts with its button and
        // without the check mark.
        getButton.Active = true;
        duiHao.Active = false;
        getedOverlay.Active = false;
        var window = m_passCheckWindow;
        if (currLevel < m_level)
        {
            quanInActive.Active = true;
            quanActive.Active = false;
            progress = 0f;
            buttonText.Color = window?.inActiveButtonColor ?? Palette.DisabledText;
        }
        else
        {
            quanInActive.Active = false;
            quanActive.Active = true;
            // The marker sits halfway down the row, so 0.5 fills the ladder just to it and 1
            // carries it on towards the next step. Row 20 gives 0.5 for player levels 20 to 29 and
            // 1 from 30. Rows at level 1000 or above stay at 0.5 however high the player is.
            progress = m_level >= 1000 || currLevel < m_level + PassCheckWindowViewModel.LevelsPerStep ? 0.5f : 1f;
            buttonText.Color = window?.activeButtonColor ?? Palette.White;
        }
        InitButtonState(currLevel, getedLevel);
    }

    /// <summary>Pressable only for the next step once the player's level has reached it.</summary>
    public void InitButtonState(int currLevel, int getedLevel)
    {
        // A reached step is not always pressable: with level 35 and step 10 claimed, rows 20 and
        // 30 both show the gold marker, but only row 20 satisfies 20 == 10 + 10.
        bool pressable = PassCheckWindowViewModel.Claimable(m_level, currLevel, getedLevel);
        getButton.Interactable = pressable;
        getButton.Look = pressable ? ButtonLook.Primary : ButtonLook.Secondary;
    }

    /// <summary>The claimed look: the check mark and the overlay instead of the button.</summary>
    public void ShowClaimed()
    {
        // Changes the look only; the claimed level is saved by the view model, and the next
        // InitState given that level hides the row.
        getButton.Active = false;
        duiHao.Active = true;
        getedOverlay.Active = true;
    }

    /// <summary>
    /// Creates an empty icon with a count under it, x being the cell's left edge. The 120 wide icon
    /// is centred in the 170 wide cell, so x = 140 puts it at 165; it ends at y 142, just above the
    /// count at 146.
    /// </summary>
    private (Image Icon, Text Count) Cell(int n, float x)
    {
        var icon = Add(Image.ForIcon(Engine.Ui.UiIcon.None, 0, $"reward{n}Icon"));
        icon.Place(new Vector2(0f, 0f), new Vector2(x + (CellWidth - 120f) / 2f, 22f), new Vector2(120f, 120f));
        var count = Add(new Text("", $"reward{n}Text") { FontSize = UiStyle.SmallSize, Color = Palette.Ink });
        count.Place(new Vector2(0f, 0f), new Vector2(x, 146f), new Vector2(CellWidth, 56f));
        return (icon, count);
    }

    private static void SetReward(Image icon, Text count, PassCheckRewardIcon picture, int num)
    {
        icon.Icon = picture.icon;
        icon.IconVariant = picture.variant;
        count.SetText("x{0:D}", num);
    }
}
