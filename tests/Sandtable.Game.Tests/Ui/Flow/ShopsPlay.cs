using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Rewards;
using Sandtable.Game.Ui.Shops;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>The pass, coin shop and recycle steps of the flow tests, played with taps as a player would.</summary>
internal static class ShopsPlay
{
    /// <summary>From the home screen: opens the pass, claims its first step, lets the reward land and closes it.</summary>
    public static void ClaimFirstPassStep(GameHarness game)
    {
        game.Tap("PassButton");
        var pass = game.Main.WindowManager!.Find<PassCheckWindow>() ?? throw new Xunit.Sdk.XunitException("the pass did not open");
        game.Run(0.5f);
        game.Tap(pass.Steps[0].getButton.CanvasRect.Center);
        game.Run(2.5f);
        game.Tap("PassCheckClose");
        game.Run(0.5f);
        Assert.True(pass.Dismissed);
    }

    /// <summary>From the home screen: the coin counter's add button, one gem pack, its coins landing, close.</summary>
    public static void BuyFromCoinShop(GameHarness game, BuyType item)
    {
        game.Tap("coinAddButton");
        var shop = game.Main.WindowManager!.Find<JinBiShangDianWindow>() ?? throw new Xunit.Sdk.XunitException("the coin shop did not open");
        game.Run(0.5f);
        game.Tap(shop.BuyButton(item).CanvasRect.Center);
        game.Run(2.5f);
        game.Tap("jinBiShangDianClose");
        game.Run(0.5f);
        Assert.True(shop.Dismissed);
    }

    /// <summary>On the army screen: taps the group in a cell, its recycle button, then the sale; the coins land.</summary>
    public static void SellGroup(GameHarness game, int slot)
    {
        var at = game.Zone.GetUnitPos(slot, true);
        game.DragWorld(at, at);
        game.Run(0.3f);
        game.Tap("HuiShouButton");
        game.Run(0.4f);
        game.Tap("huiShouButton");
        game.Run(2.5f);
    }
}
