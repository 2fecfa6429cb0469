/*
 * Opens the two tall list windows at portrait and landscape sizes and checks that the panel and
 * its close button stay inside the canvas. The size is set before the game boots, so the windows
 * are built for it.
 */
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Rewards;
using Sandtable.Game.Ui.Shops;

namespace Sandtable.Game.Tests.Ui.Shops;

public sealed class TallWindowFitTests
{
    [Theory]
    [InlineData(540, 960, "PassButton")]
    [InlineData(1280, 720, "PassButton")]
    [InlineData(1280, 720, "ShopButton")]
    public void ATallListWindowKeepsClearOfTheWindowsEdges(int width, int height, string opener)
    {
        using var game = new GameHarness();
        game.Canvas.SetWindowSize(width, height);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap(opener);
        game.Run(0.8f);
        Engine.Ui.UiWindow window = opener == "PassButton"
            ? game.Main.WindowManager!.Find<PassCheckWindow>()!
            : game.Main.WindowManager!.Find<JinBiShangDianWindow>()!;
        var panel = window.Root.Find("Dialog")!.CanvasRect;
        var close = window.Root.Find(opener == "PassButton" ? "PassCheckClose" : "jinBiShangDianClose")!.CanvasRect;
        var size = game.Canvas.Size;

        // Margins are measured against the canvas size, not the window size passed in: 30 units
        // below the panel and 20 to the right of the close button, which also may not rise above
        // the top edge.
        Assert.True(panel.Bottom <= size.Y - 30f, $"panel bottom {panel.Bottom} in {size.Y}");
        Assert.True(close.Right <= size.X - 20f && close.Y >= 0f, $"close {close} in {size}");
    }
}
