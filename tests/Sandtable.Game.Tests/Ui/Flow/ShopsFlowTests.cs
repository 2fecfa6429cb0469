/*
 * Drives the real game through GameHarness to check that the daily shop is built at start-up and
 * that pass, coin shop and army sale all reach the save. The second test hands its shop taps to
 * ShopsPlay and checks the balance after each step, so later figures build on the coin count read
 * once the gems are set. It ends by opening a second UserDataService on the same folder, which
 * reads what was written and not what the running game holds.
 */
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui;
using Sandtable.Game.Ui.Rewards;
using Sandtable.Game.Ui.Shops;

namespace Sandtable.Game.Tests.Ui.Flow;

public sealed class ShopsFlowTests
{
    [Fact]
    public void BootBuildsTheDailyShopAndFindsTheShopTemplatesItPreloads()
    {
        var warnings = new List<string>();
        // Added before the harness is created, so warnings logged while the game boots are caught
        // too.
        using var sink = Log.AddSink((level, text) =>
        {
            if (level >= LogLevel.Warning)
                warnings.Add(text);
        });
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));

        // Only warnings that name one of these paths fail the test; others are let through.
        string[] ours = [UiPaths.JinBiShangDian, UiPaths.HuiShouDialog, UiPaths.DailyShop, UiPaths.PassCheck];
        Assert.DoesNotContain(warnings, w => ours.Any(w.Contains));
        Assert.Contains(game.Main.Children, c => c is DailyShopView);
    }

    [Fact]
    public void ClaimThePassBuyCoinsWithGemsAndSellAGroupAllLandInTheSavedStore()
    {
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.UserData.SetLevel(12);
        // The level strip's box at level 10 was opened on the way.
        game.UserData.SetBoxRewardLevel(10);
        // Publishes the difference, so the balance lands on 250 whatever the player started with;
        // the 200-gem pack then leaves 50.
        Messenger.Default.Publish(new ModifierUserResMSG(0, 250 - game.Player.gem, false, game));
        game.Run(0.6f);
        int coin = game.Player.coin;
        Assert.Equal(250, game.Player.gem);

        // The pass: step 10 pays its free 1000 coins.
        ShopsPlay.ClaimFirstPassStep(game);
        Assert.Equal(coin + 1000, game.Player.coin);

        // The coin shop from the coin counter's add button: 5000 coins for 200 gems.
        ShopsPlay.BuyFromCoinShop(game, BuyType.BuyCoin7);
        Assert.Equal((coin + 6000, 50), (game.Player.coin, game.Player.gem));

        // The army screen: pick the group in cell 2 and sell it.
        game.Tap("StartButton");
        game.Run(0.8f);
        int price = game.GameData.GetLevelProp().chouBingCoin / 2;
        // ToList copies the values now, before the sale, so the reloaded army can be compared with
        // this one minus slot 2.
        var army = game.UserData.GetMySoldierData().Select(d => (d.type, d.level, d.slot)).ToList();
        ShopsPlay.SellGroup(game, 2);
        Assert.Equal(coin + 6000 + price, game.Player.coin);

        // The reload reads the folder, so the running game needs this time to write first.
        game.Run(1.2f);
        using var reloaded = new UserDataService(game.DataFolder, () => game.Now);
        reloaded.Init(DataVersionType.US);
        var saved = reloaded.GetUserData();
        Assert.Equal((coin + 6000 + price, 50, 10), (saved.coin, saved.gem, saved.passCheckLevel));
        Assert.Equal(army.Where(d => d.slot != 2).OrderBy(d => d.slot),
            reloaded.GetMySoldierData().Select(d => (d.type, d.level, d.slot)).OrderBy(d => d.slot));
    }
}
