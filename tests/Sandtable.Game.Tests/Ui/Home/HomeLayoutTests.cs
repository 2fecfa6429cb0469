/*
 * Guards the home screen's layout against a button that arrives late. The harness offers video
 * ads, and the daily shop button appears once a video is ready; the neighbours' centres are
 * recorded before that and compared after it.
 */
using System.Numerics;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Ui.Home;

public sealed class HomeLayoutTests
{
    [Fact]
    public void TheHomeRowsStayPutWhenTheDailyShopButtonComesWithAVideo()
    {
        using var game = new GameHarness(ads: AdMode.Video);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        Vector2 pass = game.Find("PassButton")!.CanvasRect.Center, settings = game.Find("SettingsButton")!.CanvasRect.Center;
        // Remembered before the wait: if the button were there from the start, the two positions
        // would not span its arrival.
        bool hadDaily = game.Find("DailyButton") != null;

        Assert.True(game.RunUntil(() => game.Find("DailyButton") != null, 10f), "no video came");

        Assert.False(hadDaily);
        Assert.Equal(pass, game.Find("PassButton")!.CanvasRect.Center);
        Assert.Equal(settings, game.Find("SettingsButton")!.CanvasRect.Center);
        // It stands between them, not over either.
        var daily = game.Find("DailyButton")!.CanvasRect;
        Assert.True(daily.X > game.Find("PassButton")!.CanvasRect.Right && daily.Right < game.Find("SettingsButton")!.CanvasRect.X);
    }
}
