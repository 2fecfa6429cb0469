/*
 * Taps empty home tiles and looks for the localized reason among the active tip labels, with the
 * main window still the current one.
 */
using Sandtable.Engine.Localization;
using Sandtable.Engine.Ui;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Tests.Ui.Shops;

namespace Sandtable.Game.Tests.Ui.Rewards;

/// <summary>A home tile with nothing in it says why instead of doing nothing.</summary>
public sealed class EmptyTileTests : AtHomeTest
{
    [Theory]
    [InlineData("LevelBoxGoldButton", "box.goldEmpty")]
    [InlineData("DoubleCoinButton", "box.doubleCoinEmpty")]
    public void AnEmptyTileSaysWhyInATip(string tile, string key)
    {
        string why = Localization.Current.GetText(key);
        // Rules out a text that is merely its own key, which would make the comparison below
        // meaningless.
        Assert.NotEqual(key, why);

        Game.Tap(tile);
        Game.Run(0.3f);

        Assert.IsType<Sandtable.Game.Shell.MainWindow>(Game.Main.WindowManager!.Current);
        Assert.Contains(Tips(), t => t == why);
    }

    private IEnumerable<string> Tips()
    {
        var layer = GetSoldierTips.instance!.layer;
        // Inactive labels are skipped, so only a tip now on show counts.
        foreach (var child in layer.Children)
        {
            if (child is Text { Active: true } text)
                yield return text.Content;
        }
    }
}
