using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Shops;

namespace Sandtable.Game.Tests.Ui.Shops;

public sealed class CoinShopTests : IDisposable
{
    private readonly GameHarness m_game = new();

    public CoinShopTests()
    {
        Assert.True(m_game.RunUntil(() => m_game.State == GameState.Startup, 1f));
        m_game.Run(0.6f);
    }

    public void Dispose() => m_game.Dispose();

    private JinBiShangDianWindow Open(string button = "ShopButton")
    {
        m_game.Tap(button);
        var shop = m_game.Main.WindowManager!.Find<JinBiShangDianWindow>() ?? throw new Xunit.Sdk.XunitException("the shop did not open");
        m_game.Run(0.5f);
        return shop;
    }

    private void SetGems(int gem)
    {
        Messenger.Default.Publish(new ModifierUserResMSG(0, m_game.Player.gem, true, this));
        Messenger.Default.Publish(new ModifierUserResMSG(0, gem, false, this));
    }

    private void Press(JinBiShangDianWindow shop, Engine.Ui.Button button)
    {
        // Scrolled so the button is in view, as a player would.
        m_game.Canvas.Layout();
        float y = button.CanvasRect.Center.Y - shop.List.CanvasRect.Center.Y;
        shop.List.ScrollOffset += y;
        m_game.Canvas.Layout();
        m_game.Tap(button.CanvasRect.Center);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(199, false)]
    [InlineData(1000, true)]
    public void FiveThousandCoinsCostExactly200Gems(int gem, bool bought)
    {
        SetGems(gem);
        var shop = Open();
        var warnings = m_game.Capture<ShowResourceWarningDialogMessage>();
        var paid = m_game.Capture<ResAddMessage>();
        int coin = m_game.Player.coin;

        Press(shop, shop.BuyButton(BuyType.BuyCoin7));
        m_game.Run(2.5f);

        Assert.Equal(bought ? gem - 200 : gem, m_game.Player.gem);
        Assert.Equal(bought ? coin + 5000 : coin, m_game.Player.coin);
        Assert.Equal(bought ? 1 : 0, paid.Count);
        Assert.Empty(warnings);
        Assert.Null(m_game.Main.WindowManager!.Find<ResourceWarningDialog>());
    }

    [Fact]
    public void TheGemHeroBoxTakes200GemsAndOpensTheHeroBox()
    {
        SetGems(200);
        var shop = Open();
        var views = m_game.Capture<ShowViewMessage>();

        Press(shop, shop.BuyButton(BuyType.ZuanShiYingXiong));

        Assert.Equal(0, m_game.Player.gem);
        var box = Assert.Single(views);
        Assert.Equal((ShowViewType.OpenHeroBoxGoldView, 1), (box.type, box.intValue_1));
    }

    [Fact]
    public void AVipPlayersFreeCoinsArriveWithoutAVideo()
    {
        m_game.UserData.SetVIP(true);
        var shop = Open();
        var videos = m_game.Capture<ShowRewardAD>();
        var paid = m_game.Capture<ResAddMessage>();
        int count = m_game.UserData.GetADCoinCount();

        Press(shop, shop.BuyButton(BuyType.BuyCoinFree));

        Assert.Empty(videos);
        var message = Assert.Single(paid);
        Assert.Equal((2000, 0, 40, false), (message.coin, message.gem, message.vfxCount, message.hackCoin));
        Assert.Equal(count - 1, m_game.UserData.GetADCoinCount());
    }

    [Fact]
    public void OtherPlayersAskForTheFreeCoinVideo()
    {
        var shop = Open();
        var videos = m_game.Capture<ShowRewardAD>();
        var paid = m_game.Capture<ResAddMessage>();

        Press(shop, shop.BuyButton(BuyType.BuyCoinFree));

        var video = Assert.Single(videos);
        Assert.Equal((ADType.FreeCoin, 2000, 0, "AD.ShangDian.MianFei"), (video.type, video.coin, video.gem, video.eventKey));
        Assert.Empty(paid);
    }

    [Fact]
    public void ASpentDailyItemCountsDownInHoursMinutesAndSecondsUntilTheDayRefillsIt()
    {
        m_game.UserData.SetDaily1Count(0);
        var shop = Open();
        m_game.Now = new DateTime(2026, 6, 1, 18, 47, 51, DateTimeKind.Local);

        shop.InitPos(1f);

        Assert.Equal("05:12:09", shop.dailyText1.Content);
        Assert.False(shop.dailyButton1.EffectiveInteractable);
        Assert.Equal("Limit:2/2", shop.dailyText2.Content);

        m_game.Now = new DateTime(2026, 6, 1, 23, 59, 59, DateTimeKind.Local);
        m_game.Run(1.5f);

        Assert.Equal("Limit:2/2", shop.dailyText1.Content);
        Assert.True(shop.dailyButton1.EffectiveInteractable);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheGemsKeepTheShopOpenWhileTheBoxesCloseIt(int item, bool closes)
    {
        var shop = Open();
        var videos = m_game.Capture<ShowRewardAD>();
        var button = item switch { 1 => shop.dailyButton1, 2 => shop.dailyButton2, _ => shop.dailyButton3 };

        Press(shop, button);
        m_game.Run(0.6f);

        Assert.Equal(closes, shop.Dismissed);
        string[] keys = ["AD.Daily.Soldier", "AD.Daily.Gem", "AD.Daily.Hero"];
        Assert.Equal(keys[item - 1], Assert.Single(videos).eventKey);
    }

    [Fact]
    public void AVipDailyItemIsPaidAtOnceThroughTheDailyReward()
    {
        m_game.UserData.SetVIP(true);
        var shop = Open();
        var videos = m_game.Capture<ShowRewardAD>();
        var paid = m_game.Capture<ResAddMessage>();

        Press(shop, shop.dailyButton2);

        Assert.Empty(videos);
        Assert.Equal((0, 20, 30), (Assert.Single(paid).coin, paid[0].gem, paid[0].vfxCount));
        Assert.Equal(1, m_game.UserData.GetDaily2Count());
        Assert.Equal("Limit:1/2", shop.dailyText2.Content);
    }

    [Theory]
    [InlineData("coinAddButton", ResourceViewModel.CoinSection)]
    [InlineData("gemAddButton", ResourceViewModel.GemSection)]
    [InlineData("soldierAddButton", ResourceViewModel.SoldierSection)]
    [InlineData("ShopButton", StartupViewModel.ShopSection)]
    public void EachOpenerScrollsTheShopToItsPart(string opener, float fraction)
    {
        var shop = Open(opener);

        Assert.True(shop.List.MaxScroll > 0f);
        Assert.Equal(fraction * shop.List.MaxScroll, shop.List.ScrollOffset, 2);
    }

    [Fact]
    public void TheCloseButtonDismissesTheShop()
    {
        var shop = Open();

        m_game.Tap("jinBiShangDianClose");
        m_game.Run(0.5f);

        Assert.True(shop.Dismissed);
    }
}
