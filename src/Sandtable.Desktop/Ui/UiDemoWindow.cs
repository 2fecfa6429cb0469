/*
 * Builds a dialog in code and keeps handles to some of its widgets, so code outside can read or
 * drive them after the build. Register hands the locator a factory, Build creates the widget tree,
 * and OnShow then starts the animated coin number. Build works from top to bottom with one running
 * offset, y, which each call to Row advances, so the order of the calls is the order on screen.
 * The scroll list takes the height that is left, which is why it is placed last.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// A sample dialog that shows every widget and icon of the toolkit in its states: a coin counter
/// that counts up, pressed and disabled buttons, a fill bar, a slider and a scroll list. Opened
/// with --ui-demo to check the look.
/// </summary>
internal sealed class UiDemoWindow : UiWindow
{
    /// <summary>
    /// The key that Register files the factory under; a lookup has to use the same string.
    /// </summary>
    public const string ResourcePath = "UI/Demo";
    public const int CoinTarget = 12480;

    public UiDemoWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    /// <summary>
    /// Null until Build has run, like the other widget handles below, so callers must allow for
    /// that.
    /// </summary>
    public NumberText? Coins { get; private set; }

    public Button? StartButton { get; private set; }

    public Button? LockedButton { get; private set; }

    public ScrollList? List { get; private set; }

    public FillBar? Progress { get; private set; }

    /// <summary>
    /// Goes up by one for each click on StartButton; no other button here changes it.
    /// </summary>
    public int Clicks { get; private set; }

    /// <summary>
    /// The factory makes a new window on each call and passes no canvas, so the base constructor
    /// receives null.
    /// </summary>
    public static void Register(ViewLocator locator) => locator.Register(ResourcePath, () => new UiDemoWindow());

    protected override void Build(Widget root)
    {
        // Added before the panel so that it lies behind it; both must exist before the animation
        // below can take them.
        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 1720f));
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.45f, Ease = Engine.Tweens.Ease.OutBack };

        // Title ribbon over the top edge.
        var ribbon = panel.Add(new Image("Ribbon") { Shape = ImageShape.RoundedRect, Color = Palette.DeepBlue, CornerRadius = 28f, Shadow = true, LineWidth = 5f, LineColor = Palette.Gold });
        // The ribbon hangs from the panel's top edge: it starts 34 units above it and, being 120
        // high, ends 86 below.
        ribbon.Place(new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(640f, 120f));
        ribbon.Pivot = new Vector2(0.5f, 0f);
        ribbon.Add(new Text("", "Title") { FontSize = UiStyle.TitleSize, Color = Palette.GoldLight, Outline = true }.SetKey("ui.levelBox")).Stretch(10f);

        // Distance from the panel's top to the next row. Starting at 120 leaves 34 units under the
        // ribbon, which ends at 86.
        float y = 120f;
        // Resources: coins count up, gems stay.
        var coinRow = Row(panel, ref y, 110f);
        Icon(coinRow, UiIcon.Coin, 0, new Vector2(0f, 0.5f), new Vector2(24f, 0f), 100f);
        Coins = coinRow.Add(new NumberText(0) { FontSize = UiStyle.HeadingSize, Align = TextAlign.Left, Shadow = true });
        Coins.Place(new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(300f, 80f));
        Icon(coinRow, UiIcon.Gem, 0, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), 96f);
        var gems = coinRow.Add(new NumberText(350) { FontSize = UiStyle.HeadingSize, Align = TextAlign.Left, Shadow = true });
        gems.Place(new Vector2(0.5f, 0.5f), new Vector2(150f, 0f), new Vector2(250f, 80f));
        // Assigned after Place so that this pivot is the one that stands: the number's left edge
        // sits at the offset and longer values grow to the right.
        gems.Pivot = new Vector2(0f, 0.5f);

        // Rank badges of every colour band, then spin items and boxes.
        var ranks = Row(panel, ref y, 130f);
        int[] tiers = [1, 4, 6, 11, 15, 20];
        // Each icon is centred in one of six equal columns: the first at 0.5 / 6, about 0.08 of
        // the row's width, the last at 5.5 / 6, about 0.92.
        for (int i = 0; i < tiers.Length; i++)
            Icon(ranks, UiIcon.Rank, tiers[i], new Vector2((i + 0.5f) / tiers.Length, 0.5f), Vector2.Zero, 118f, centred: true);
        var spins = Row(panel, ref y, 100f);
        // Variants 0 to 10 inclusive make eleven icons, hence the division by 11.
        for (int i = 0; i <= 10; i++)
            Icon(spins, UiIcon.Spin, i, new Vector2((i + 0.5f) / 11f, 0.5f), Vector2.Zero, 76f, centred: true);
        var boxes = Row(panel, ref y, 150f);
        // Variants start at 1, so the centre is (i - 0.5) / 5, giving 0.1, 0.3, 0.5 and 0.7; the
        // fifth column, at 0.9, is left for the soldier.
        for (int i = 1; i <= 4; i++)
        {
            Icon(boxes, UiIcon.Box, i, new Vector2((i - 0.5f) / 5f, 0.5f), Vector2.Zero, 140f, centred: true);
        }
        Icon(boxes, UiIcon.Soldier, 0, new Vector2(4.5f / 5f, 0.5f), Vector2.Zero, 130f, centred: true);

        // Progress bar with a caption.
        var caption = Row(panel, ref y, 56f);
        caption.Add(new Text("", "Caption") { Align = TextAlign.Left, Color = Palette.InkSoft }.SetKey("main.level")).Stretch();
        var barRow = Row(panel, ref y, 56f);
        Progress = barRow.Add(new FillBar { Value = 0.65f });
        Progress.Stretch();
        var sliderRow = Row(panel, ref y, 84f);
        var sound = sliderRow.Add(new Text("", "Sound") { Align = TextAlign.Left }.SetKey("ui.sound"));
        sound.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(220f, 70f));
        var slider = sliderRow.Add(new Slider { Value = 0.7f });
        slider.AnchorMin = new Vector2(0f, 0f);
        slider.AnchorMax = new Vector2(1f, 1f);
        slider.Pivot = new Vector2(1f, 0.5f);
        // With anchors spanning the row, the size is a difference from the row's own: 240 units
        // narrower and just as high. The right-hand pivot puts the free space on the left, where
        // the label takes 220 and 20 remain as a gap.
        slider.Size = new Vector2(-240f, 0f);
        slider.Position = new Vector2(0f, 0f);

        // Pressed and disabled look side by side, over a normal pair.
        var buttons = Row(panel, ref y, UiStyle.ButtonHeight + 8f);
        StartButton = buttons.Add(new Button("", ButtonLook.Primary, "Start"));
        StartButton.Label.SetKey("ui.startBattle");
        StartButton.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(410f, UiStyle.ButtonHeight));
        StartButton.Clicked += () => Clicks++;
        LockedButton = buttons.Add(new Button("", ButtonLook.Primary, "Locked") { Interactable = false });
        // 30 is the argument for the localized text's placeholder, not part of the key.
        LockedButton.Label.SetKey("ui.spinForGem", 30);
        LockedButton.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(410f, UiStyle.ButtonHeight));
        var more = Row(panel, ref y, UiStyle.ButtonHeight + 8f);
        var shop = more.Add(new Button("", ButtonLook.Secondary, "Shop"));
        shop.Label.SetKey("ui.shop");
        shop.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(260f, UiStyle.ButtonHeight));
        var collect = more.Add(new Button("", ButtonLook.Confirm, "Collect"));
        collect.Label.SetKey("ui.collect");
        collect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, UiStyle.ButtonHeight));
        var close = more.Add(new Button("", ButtonLook.Danger, "Close"));
        close.Label.SetKey("ui.close");
        close.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(260f, UiStyle.ButtonHeight));
        close.Clicked += Close;

        // A list that scrolls inside the rest of the panel.
        List = panel.Add(new ScrollList("Soldiers"));
        List.AnchorMin = new Vector2(0f, 0f);
        List.AnchorMax = new Vector2(1f, 1f);
        List.Pivot = new Vector2(0.5f, 0f);
        List.Position = new Vector2(0f, y + 10f);
        // Also a difference from the panel's size: taking off the list's top offset and one
        // padding makes it end one padding above the panel's bottom edge. A taller or additional
        // row above therefore shortens the list.
        List.Size = new Vector2(-2 * UiStyle.Padding, -(y + 10f) - UiStyle.Padding);
        var well = new Image("Well") { Shape = ImageShape.RoundedRect, Color = Palette.ParchmentDark, CornerRadius = 24f };
        panel.Add(well);
        // Copies the list's placement as values, so this must come after the list is placed, and a
        // later change to the list won't move the well.
        well.AnchorMin = List.AnchorMin;
        well.AnchorMax = List.AnchorMax;
        well.Pivot = List.Pivot;
        well.Position = List.Position;
        well.Size = List.Size;
        // The well was added after the list and would cover it without this.
        List.BringToFront();
        string[] names = ["soldier.jianShi", "soldier.gongBing", "soldier.qiangBing", "soldier.fuTouBing", "soldier.qiBing", "soldier.touShiChe",
            "soldier.nuChe", "soldier.xiaoFaShi", "soldier.nuBing", "soldier.dunBing", "soldier.jingYingHuoFaShi", "soldier.jingYingSheShou"];
        // Levels follow the position in the array, 1 to 12, and also set each row's price.
        for (int i = 0; i < names.Length; i++)
            List.AddItem(ListRow(names[i], i + 1));
    }

    /// <summary>Starts the coin count once the window shows.</summary>
    protected override void OnShow(bool ignoreAnimation)
    {
        base.OnShow(ignoreAnimation);
        // The delay lets the dialog's 0.45 opening get under way before the number moves; without
        // animation the count starts at once. The null checks skip the count if there is no
        // counter, and the delay if CountTo returns nothing.
        Coins?.CountTo(CoinTarget, 1.2f)?.SetDelay(ignoreAnimation ? 0f : 0.3f);
    }

    private static Widget ListRow(string nameKey, int level)
    {
        var row = new Panel("Row") { Color = Palette.Parchment, Shadow = false, LineWidth = 3f, CornerRadius = 22f, Size = new Vector2(0f, 120f) };
        var badge = row.Add(new Image { Shape = ImageShape.Circle, Color = Palette.DeepBlue, LineWidth = 4f, LineColor = Palette.Gold });
        badge.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(96f, 96f));
        badge.Add(Image.ForIcon(UiIcon.Soldier)).Stretch(14f);
        var name = row.Add(new Text("") { Align = TextAlign.Left }.SetKey(nameKey));
        name.Place(new Vector2(0f, 0.5f), new Vector2(134f, 0f), new Vector2(420f, 70f));
        var lv = row.Add(new Text("Lv {0}") { Align = TextAlign.Right, Color = Palette.InkSoft, FontSize = UiStyle.SmallSize }.SetArgs(level));
        // Measured from the right edge: the buy button uses 190 plus a margin of 14, so an offset
        // of 214 leaves 10 units between them.
        lv.Place(new Vector2(1f, 0.5f), new Vector2(-214f, 0f), new Vector2(120f, 60f));
        var buy = row.Add(new Button("", ButtonLook.Primary, "Buy") { CornerRadius = 20f });
        // The price is 150 per level, so level 1 shows 150 and level 12 shows 1800.
        buy.Label.SetText("{0}", level * 150);
        buy.Label.FontSize = UiStyle.SmallSize;
        buy.Label.AnchorMin = new Vector2(0f, 0f);
        // The label gives up 66 units of width and moves 27 to the right, making room for the
        // 48-unit coin at the button's left.
        buy.Label.Size = new Vector2(-66f, -8f);
        buy.Label.Position = new Vector2(27f, 0f);
        buy.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(190f, 84f));
        var coin = buy.Add(Image.ForIcon(UiIcon.Coin));
        coin.Place(new Vector2(0f, 0.5f), new Vector2(14f, -3f), new Vector2(48f, 48f));
        return row;
    }

    /// <summary>
    /// Adds an empty strip across the panel at y, inset equally on both sides, and moves y past it.
    /// Children anchor themselves inside the strip, so they need no knowledge of y.
    /// </summary>
    private static Widget Row(Widget panel, ref float y, float height)
    {
        var row = panel.Add(new Widget("Row"));
        row.AnchorMin = new Vector2(0f, 0f);
        row.AnchorMax = new Vector2(1f, 0f);
        row.Pivot = new Vector2(0.5f, 0f);
        row.Position = new Vector2(0f, y);
        row.Size = new Vector2(-2 * UiStyle.Padding - 20f, height);
        // After the first row, placed at 120 and 110 high, y becomes 230 plus the spacing.
        y += height + UiStyle.Spacing;
        return row;
    }

    /// <summary>
    /// The anchor is a fraction of the parent's size and the offset is added in units. The pivot
    /// decides which point of the icon lands there: its centre when centred is true, otherwise the
    /// middle of its left edge.
    /// </summary>
    private static void Icon(Widget parent, UiIcon icon, int variant, Vector2 anchor, Vector2 offset, float size, bool centred = false)
    {
        var image = parent.Add(Image.ForIcon(icon, variant));
        image.Place(anchor, offset, new Vector2(size, size));
        if (centred)
            image.Pivot = new Vector2(0.5f, 0.5f);
        else
            image.Pivot = new Vector2(0f, 0.5f);
    }
}
