using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Results;

/// <summary>Pieces the rank, match, promotion and boss dialogs share.</summary>
internal static class ResultWidgets
{
    /// <summary>The coloured banner over the top edge of a dialog's panel, with its title.</summary>
    public static void Banner(Widget panel, UiColor color, UiColor lineColor, string titleKey)
    {
        var banner = panel.Add(new Image("Banner") { Shape = ImageShape.RoundedRect, Color = color, CornerRadius = 30f, Shadow = true, LineWidth = 5f, LineColor = lineColor });
        banner.Place(new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(700f, 150f));
        var title = banner.Add(new Text("", "Title") { FontSize = UiStyle.TitleSize, Color = Palette.White, Outline = true });
        title.SetKey(titleKey);
        title.Stretch(10f);
    }
}
