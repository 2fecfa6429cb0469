/*
 * Boots a GameHarness to the home screen for the reward tests and adds shortcuts to the views and
 * data they read. AtHome comes first, and its caller owns the harness and must dispose it.
 */
using Sandtable.Game.Config;
using Sandtable.Game.Platform.Sdk;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Rewards;

/// <summary>The real game at its home screen, with handles on the reward pieces the tests drive.</summary>
internal static class RewardScene
{
    public static GameHarness AtHome(AdMode ads = AdMode.Never, Sandtable.Game.Render.ISoldierLooks? looks = null)
    {
        var game = new GameHarness(ads: ads, looks: looks);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        // Reaching Startup is not enough: the home panel is still sliding in and its buttons take
        // no presses yet.
        game.Run(0.6f);
        return game;
    }

    public static StartupView Home(this GameHarness game) => (StartupView)game.Main.StartupView!;

    /// <summary>
    /// Single throws unless exactly one box view is open.
    /// </summary>
    public static LevelBoxOpenView BoxView(this GameHarness game) =>
        game.Main.Children.OfType<LevelBoxOpenView>().Single();

    public static SceneData Scene(this GameHarness game) => SceneData.Current();

    public static long Ticks(this GameHarness game) => game.Now.Ticks;
}
