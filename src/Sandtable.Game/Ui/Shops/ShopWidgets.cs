using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Ui.Shops;

/// <summary>Pieces the pass, the daily shop and the coin shop share: the header, the counters and a shop row.</summary>
internal static class ShopWidgets
{
    /// <summary>
    /// The height of a tall list window standing 90 units below the centre: 1560 where the canvas
    /// has room, shorter in a short window, so its bottom and its close button keep clear of the edge
    /// and of the resource bar (its list scrolls the rest).
    /// </summary>
    public static float TallPanelHeight(UiCanvas? canvas) =>
        Math.Clamp((canvas?.Size.Y ?? UiCanvas.ReferenceHeight) - 400f, 900f, 1560f);

    public const float RowWidth = 860f;
    public const float RowHeight = 260f;

    /// <summary>The window's title across the top of its panel and a close button in its corner.</summary>
    public static Button Header(Widget panel, string titleKey, string closeName, Action onClose)
    {
        var banner = panel.Add(new Image("Banner") { Shape = ImageShape.RoundedRect, Color = Palette.DeepBlue, CornerRadius = 30f, Shadow = true, LineWidth = 5f, LineColor = Palette.GoldLight });
        banner.Place(new Vector2(0.5f, 0f), new Vector2(0f, -50f), new Vector2(640f, 140f));
        var title = banner.Add(new Text("", "Title") { FontSize = UiStyle.TitleSize, Color = Palette.White, Outline = true });
        title.SetKey(titleKey);
        title.Stretch(10f);
        var close = panel.Add(new Button("X", ButtonLook.Danger, closeName) { CornerRadius = 50f, ClosesWindow = true });
        // Inside the window's edge, clear of the resource bar's buttons above it.
        close.Place(new Vector2(1f, 0f), new Vector2(-20f, -40f), new Vector2(110f, 110f));
        close.Clicked += onClose;
        return close;
    }

    /// <summary>The player's coins, gems and soldier groups in a row, bound one way to the record.</summary>
    public static void Counters<TView>(TView view, Widget parent, UserData userData, float top) where TView : View
    {
        var coin = HomeWidgets.Pill(parent, "ShopCoin", UiIcon.Coin, new Vector2(0.5f, 0f), new Vector2(-300f, top), "coinNumText", null);
        var gem = HomeWidgets.Pill(parent, "ShopGem", UiIcon.Gem, new Vector2(0.5f, 0f), new Vector2(20f, top), "gemNumText", null);
        var soldier = HomeWidgets.Pill(parent, "ShopSoldier", UiIcon.Soldier, new Vector2(0.5f, 0f), new Vector2(330f, top), "soldierNumText", null);
        foreach (var pill in new[] { coin, gem, soldier })
        {
            pill.Icon.Parent!.Size = new Vector2(270f, 84f);
            pill.Number.Size = new Vector2(170f, 70f);
        }
        new BindingSet<TView, UserData>(view, userData)
            .Bind(nameof(UserData.coin), u => u.coin, c => coin.Number.Value = c)
            .Bind(nameof(UserData.gem), u => u.gem, g => gem.Number.Value = g)
            .Bind(nameof(UserData.soldierGroupCount), u => u.soldierGroupCount, n => soldier.Number.Value = n);
    }

    /// <summary>A shop row: a picture, a name and a line under it, and a button on the right.</summary>
    public static (Widget Row, Button Button, Text Name, Text Info) Row(Widget parent, string name, UiIcon icon, int variant, string nameKey,
        string info, string buttonName, string buttonLabel, ButtonLook look, float height = RowHeight)
    {
        var row = new Image(name) { Shape = ImageShape.RoundedRect, Color = Palette.ParchmentDark, CornerRadius = 28f };
        if (parent is ScrollList list)
        {
            // The list stacks its items at their own heights.
            row.Size = new Vector2(0f, height);
            list.AddItem(row);
        }
        else
        {
            parent.Add(row).Stretch();
        }
        var picture = row.Add(Image.ForIcon(icon, variant, name + "Icon"));
        picture.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(170f, 170f));
        var title = row.Add(new Text("", name + "Name") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink, Align = TextAlign.Left });
        title.SetKey(nameKey);
        title.Place(new Vector2(0f, 0f), new Vector2(230f, 40f), new Vector2(330f, 80f));
        var line = row.Add(new Text(info, name + "Info") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft, Align = TextAlign.Left });
        line.Place(new Vector2(0f, 0f), new Vector2(230f, 130f), new Vector2(330f, 70f));
        var button = row.Add(new Button(buttonLabel, look, buttonName));
        button.Label.FontSize = UiStyle.BodySize;
        button.Place(new Vector2(1f, 0f), new Vector2(-30f, 40f), new Vector2(260f, 110f));
        return (row, button, title, line);
    }

    /// <summary>The daily items' pictures and texts, by item.</summary>
    private static readonly (UiIcon Icon, int Variant, string NameKey, string InfoKey)[] s_dailyItems =
    [
        (UiIcon.Box, 3, "daily.soldierBox", "daily.soldierBoxInfo"),
        (UiIcon.Gem, 1, "daily.gems", "daily.gemsInfo"),
        (UiIcon.Box, 4, "daily.heroBox", "daily.heroBoxInfo"),
    ];

    /// <summary>A daily item's row (1 to 3): its button and, under the button, the count or the countdown.</summary>
    public static DailySlot DailyRow(Widget parent, int index, DailyShopSceneData data, string buttonName, string labelName)
    {
        var type = (DailyShopType)(index - 1);
        var item = s_dailyItems[index - 1];
        var (row, button, _, info) = Row(parent, "DailyItem" + index, item.Icon, item.Variant, item.NameKey, "", buttonName, "", ButtonLook.Confirm);
        info.SetKey(item.InfoKey, type == DailyShopType.Daily2 ? data.gemReward : 1);
        button.Label.SetKey("ui.free");
        var label = row.Add(new Text("", labelName) { FontSize = UiStyle.SmallSize, Color = Palette.Ink });
        label.Place(new Vector2(1f, 0f), new Vector2(-30f, 160f), new Vector2(260f, 60f));
        return new DailySlot(type, button, label);
    }
}
