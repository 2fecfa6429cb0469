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
        using var sink = Log.AddSink((level, text) =>
        {
            if (level >= LogLevel.Warning)
                warnings.Add(text);
        });
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));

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
        Messenger.Default.Publish(new ModifierUserResMSG(0, 250 - game.Player.gem, false, game));
        game.Run(0.6f);
        int coin = game.Player.coin;
        Assert.Equal(250, game.Player.gem);

        // The pass: step 10 pays its free 1000 coins.
        game.Tap("PassButton");
        var pass = game.Main.WindowManager!.Find<PassCheckWindow>()!;
        game.Run(0.5f);
        game.Tap(pass.Steps[0].getButton.CanvasRect.Center);
        game.Run(2.5f);
        Assert.Equal(coin + 1000, game.Player.coin);
        game.Tap("PassCheckClose");
        game.Run(0.5f);
        Assert.True(pass.Dismissed);

        // The coin shop from the coin counter's add button: 5000 coins for 200 gems.
        game.Tap("coinAddButton");
        var shop = game.Main.WindowManager.Find<JinBiShangDianWindow>()!;
        game.Run(0.5f);
        game.Tap(shop.BuyButton(BuyType.BuyCoin7).CanvasRect.Center);
        game.Run(2.5f);
        Assert.Equal((coin + 6000, 50), (game.Player.coin, game.Player.gem));
        game.Tap("jinBiShangDianClose");
        game.Run(0.5f);

        // The army screen: pick the group in cell 2 and sell it.
        game.Tap("StartButton");
        game.Run(0.8f);
        int price = game.GameData.GetLevelProp().chouBingCoin / 2;
        var army = game.UserData.GetMySoldierData().Select(d => (d.type, d.level, d.slot)).ToList();
        var at = game.Zone.GetUnitPos(2, true);
        game.DragWorld(at, at);
        game.Run(0.3f);
        game.Tap("HuiShouButton");
        game.Run(0.4f);
        game.Tap("huiShouButton");
        game.Run(2.5f);
        Assert.Equal(coin + 6000 + price, game.Player.coin);

        game.Run(1.2f);
        using var reloaded = new UserDataService(game.DataFolder, () => game.Now);
        reloaded.Init(DataVersionType.US);
        var saved = reloaded.GetUserData();
        Assert.Equal((coin + 6000 + price, 50, 10), (saved.coin, saved.gem, saved.passCheckLevel));
        Assert.Equal(army.Where(d => d.slot != 2).OrderBy(d => d.slot),
            reloaded.GetMySoldierData().Select(d => (d.type, d.level, d.slot)).OrderBy(d => d.slot));
    }
}
