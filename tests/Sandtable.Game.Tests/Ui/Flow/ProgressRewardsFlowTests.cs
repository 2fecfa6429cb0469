using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Tests.Ui.Rewards;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>
/// The progress rewards and shops played with taps: a win up to level 6 opens the milestone box, a
/// gold box flies home and opens for free and then waits its cool-down, a double-coin card doubles
/// a battle's coins, the pass pays step 10, the coin shop sells 5000 coins for 200 gems, a group is
/// sold for coins, and the offline reward pays after an hour and a half away.
/// </summary>
public sealed class ProgressRewardsFlowTests
{
    [Fact]
    public void FromALevelSixWinToTheOfflineRewardEverythingLandsInTheSavedStore()
    {
        using var game = RewardScene.AtHome();
        var grants = game.Capture<ResAddMessage>();
        var results = new List<GotoGameStateMessage>();
        Messenger.Default.Subscribe<GotoGameStateMessage>(m =>
        {
            if (m.gameState == GameState.BattleOver)
                results.Add(m);
        });
        // A strong army, so the battles are won.
        game.UserData.ClearMySoldierData();
        foreach (int slot in new[] { 2, 3, 4, 9, 10, 11, 16, 17, 18 })
            game.UserData.AddMySoldierData(slot == 3 ? SoldierType.AiRenZhanShi : SoldierType.QiangBing, 9, slot);
        game.UserData.SetLevel(5);
        game.Run(0.5f);
        Assert.Empty(grants);

        // Level 5 is won: back home at level 6 the iron box of milestone 1 opens and pays.
        PlayBattle(game, results);
        Assert.Equal(6, game.UserData.GetLevel());
        Assert.True(game.RunUntil(() => game.Find("BoxOpenButton") != null, 2f), "the milestone box did not open");
        Assert.Equal(LevelBoxType.IronBox, game.BoxView().BoxType);
        int grantsBefore = grants.Count;
        game.Run(0.4f);
        game.Tap("BoxOpenButton");
        game.Run(2.5f);
        Assert.False(game.BoxView().Visible);
        var ironPay = grants[grantsBefore];
        Assert.Same(game.BoxView(), ironPay.Sender);

        // Level 10 passed: the gold box announced, flown into the counter, opened for free.
        game.UserData.SetLevel(11);
        Assert.True(game.RunUntil(() => game.Find("BoxGetButton") != null, 1f), "the gold box was not announced");
        game.Run(0.4f);
        // The box is in the record already; the counter shows it when it lands.
        Assert.Equal(1, game.UserData.GetLevelBoxGoldCount());
        game.Tap("BoxGetButton");
        Assert.Equal(0, game.Home().LevelBoxGold.boxCountText.Value);
        Assert.True(game.RunUntil(() => game.Home().LevelBoxGold.boxCountText.Value == 1, 2f), "the gold box never landed");
        Assert.Equal(1, game.UserData.GetLevelBoxGoldCount());
        Assert.False(game.Home().LevelBoxGold.flyBox.Active);
        game.Tap("LevelBoxGoldButton");
        game.Run(0.4f);
        Assert.Equal(LevelBoxOpenState.OpenOutTime, game.BoxView().OpenState);
        game.Tap("BoxOpenButton");
        game.Run(2.5f);
        Assert.Equal(0, game.UserData.GetLevelBoxGoldCount());
        long coolDownEnd = game.UserData.GetLevelBoxGoldOpenTime();
        Assert.True(coolDownEnd > game.Now.Ticks, "no cool-down after opening");

        // The next gold box waits out that cool-down: the counter shows it and the view asks for coins.
        game.UserData.SetLevelBoxGoldCount(1);
        game.Frame();
        Assert.True(game.Home().LevelBoxGold.openTimeText.Active);
        game.Tap("LevelBoxGoldButton");
        game.Run(0.4f);
        Assert.Equal(LevelBoxOpenState.OpenInTime, game.BoxView().OpenState);
        Assert.Null(game.Find("BoxOpenButton"));
        game.Tap("BoxCloseButton");
        game.Run(0.5f);
        Assert.Equal(1, game.UserData.GetLevelBoxGoldCount());

        // A double-coin card doubles the next battle's coins.
        game.UserData.SetDoubleCoinCount(game.UserData.GetDoubleCoinCount() + 1);
        int cards = game.UserData.GetDoubleCoinCount();
        game.Frame();
        game.Tap("DoubleCoinButton");
        game.Run(0.4f);
        game.Tap("DoubleCoinUseButton");
        game.Run(1f);
        int valid = game.Scene().doubleCoin.validLevel;
        Assert.Equal((cards - 1, valid), (game.UserData.GetDoubleCoinCount(), game.UserData.GetDoubleCoinRemain()));
        var prop = game.GameData.GetLevelProp();
        var doubled = PlayBattle(game, results, onStart: () =>
        {
            Assert.True(game.Level.GetLevelData().doubleCoin);
            Assert.Equal(2 * prop.killCoin * game.Level.GetLevelData().jinBiSpin, game.Level.killCoin);
        });
        Assert.True(doubled.win);
        Assert.Equal(0, (doubled.coin - 2 * prop.winCoin) % game.Level.killCoin);
        Assert.Equal(valid - 1, game.UserData.GetDoubleCoinRemain());

        // The pass's step 10 pays its free 1000 coins.
        game.Run(2.5f);
        int coinBeforePass = game.Player.coin;
        ShopsPlay.ClaimFirstPassStep(game);
        Assert.Equal(coinBeforePass + 1000, game.Player.coin);

        // The coin shop from the coin counter's add button: 5000 coins for 200 gems.
        Messenger.Default.Publish(new ModifierUserResMSG(0, 200, false, this));
        int coinBeforeShop = game.Player.coin, gemBeforeShop = game.Player.gem;
        ShopsPlay.BuyFromCoinShop(game, Sandtable.Game.Ui.Shops.BuyType.BuyCoin7);
        Assert.Equal((coinBeforeShop + 5000, gemBeforeShop - 200), (game.Player.coin, game.Player.gem));

        // On the army screen the group in cell 2 is sold for half the soldier price.
        game.Tap("StartButton");
        game.Run(0.8f);
        int coinBeforeSale = game.Player.coin, groups = game.UserData.GetMySoldierData().Count;
        int price = game.GameData.GetLevelProp().chouBingCoin / 2;
        ShopsPlay.SellGroup(game, 2);
        Assert.Equal(coinBeforeSale + price, game.Player.coin);
        Assert.Equal(groups - 1, game.UserData.GetMySoldierData().Count);
        Assert.DoesNotContain(game.UserData.GetMySoldierData(), d => d.slot == 2);
        game.Tap("ReturnButton");
        game.Run(0.8f);
        Assert.Equal(GameState.Startup, game.State);

        // An hour and a half away.
        game.Run(2.5f);
        game.UserData.SetLastPlayTime(game.Now.Ticks);
        game.Now = game.Now.AddMinutes(90);
        int coin = game.Player.coin, gem = game.Player.gem;
        game.Tap("OfflineBoxButton");
        game.Run(0.4f);
        game.Tap("OfflineCollectButton");
        var offline = grants[^1];
        Assert.Equal((360, 4), (offline.coin, offline.gem));
        game.Run(2.5f);
        Assert.Equal((coin + 360, gem + 4), (game.Player.coin, game.Player.gem));
        Assert.Equal(game.Now.Ticks, game.UserData.GetLastPlayTime(), (double)TimeSpan.TicksPerSecond * 3);

        game.Run(1.2f);
        using var reloaded = new UserDataService(game.DataFolder, () => game.Now);
        reloaded.Init(DataVersionType.US);
        var saved = reloaded.GetUserData();
        Assert.Equal((game.Player.coin, game.Player.gem, 12, 10), (saved.coin, saved.gem, saved.level, saved.boxRewardLevel));
        Assert.Equal((game.Player.doubleCoinCount, valid - 1, 1, coolDownEnd),
            (saved.doubleCoinCount, saved.doubleCoinRemain, saved.levelBoxGoldCount, saved.levelBoxGoldOpenTime));
        Assert.Equal(Army(game.UserData.GetMySoldierData()), Army(saved.soldiers.list));
        Assert.Equal((10, groups - 1), (saved.passCheckLevel, saved.soldiers.list.Count));
        Assert.Equal(game.Player.soldiersCard.list.Count, saved.soldiersCard.list.Count);
    }

    private static GotoGameStateMessage PlayBattle(GameHarness game, List<GotoGameStateMessage> results, Action? onStart = null)
    {
        int before = results.Count;
        game.Tap("StartButton");
        game.Run(0.6f);
        Assert.Equal(GameState.Battle, game.State);
        game.Tap("StartBattleButton");
        Assert.Equal(GameState.PVESpin, game.State);
        game.Run(4f);
        game.Tap("SpinStartButton");
        Assert.Equal(GameState.PVEBattle, game.State);
        game.Run(0.6f);
        onStart?.Invoke();
        Assert.True(game.RunUntil(() => results.Count > before, 180f), "the battle did not end");
        var result = results[^1];
        Assert.True(result.win, "the strong army lost");
        Assert.True(game.RunUntil(() => game.Find("CollectButton") != null, 1.5f));
        game.Run(0.5f);
        game.Tap("CollectButton");
        Assert.Equal(GameState.Startup, game.State);
        game.Run(0.6f);
        return result;
    }

    private static string Army(IEnumerable<SoldierData> army) =>
        string.Join(" ", army.OrderBy(d => d.slot).Select(d => $"{d.slot}:{d.type}{d.level}"));
}
