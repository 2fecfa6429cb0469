/*
 * Drives the shop window in a booted game: gem purchases, month passes, free coins, daily items,
 * scrolling and closing. A typical test sets the balance or VIP state, calls Open, starts
 * capturing messages and then presses a button through Press. Results are read from the player's
 * balances and from the captured messages, which show whether the shop paid directly or asked for
 * a video. Capture must come before the press, since it records only what is published afterwards.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Shops;

namespace Sandtable.Game.Tests.Ui.Shops;

public sealed class CoinShopTests : AtHomeTest
{
    /// <summary>
    /// The window must exist right after the tap; the half second then lets it finish opening
    /// before a test presses anything.
    /// </summary>
    private JinBiShangDianWindow Open(string button = "ShopButton")
    {
        Game.Tap(button);
        var shop = Game.Main.WindowManager!.Find<JinBiShangDianWindow>() ?? throw new Xunit.Sdk.XunitException("the shop did not open");
        Game.Run(0.5f);
        return shop;
    }

    /// <summary>
    /// Takes away the whole current gem balance, then adds the wanted one, so the result is exact
    /// whatever the player started with. Coins are untouched.
    /// </summary>
    private void SetGems(int gem)
    {
        Messenger.Default.Publish(new ModifierUserResMSG(0, Game.Player.gem, true, this));
        Messenger.Default.Publish(new ModifierUserResMSG(0, gem, false, this));
    }

    /// <summary>
    /// Moves the list by the distance between the button's centre and the list's centre. The first
    /// layout makes those rectangles current; the second moves the button's rectangle to its
    /// scrolled place, without which the tap would land on the old position.
    /// </summary>
    private void Press(JinBiShangDianWindow shop, Engine.Ui.Button button)
    {
        // Scrolled so the button is in view, as a player would.
        Game.Canvas.Layout();
        float y = button.CanvasRect.Center.Y - shop.List.CanvasRect.Center.Y;
        shop.List.ScrollOffset += y;
        Game.Canvas.Layout();
        Game.Tap(button.CanvasRect.Center);
    }

    [Fact]
    public void ADialogOverTheShopDimsItUntilItCloses()
    {
        var shop = Open();
        var panel = shop.Root.Find("Dialog")!;
        Assert.Equal(1f, panel.Alpha, 3);

        // The warning dialog serves here just as something to lie over the shop, which must lose
        // activation as well as dim.
        Messenger.Default.Publish(new ShowResourceWarningDialogMessage(coin: true));
        Game.Run(0.4f);
        Assert.False(shop.Activated);
        Assert.Equal(JinBiShangDianWindow.CoveredAlpha, panel.Alpha, 3);

        Game.Tap("CloseButton");
        Game.Run(0.6f);
        Assert.True(shop.Activated);
        Assert.Equal(1f, panel.Alpha, 3);
    }

    /// <summary>
    /// The price is inclusive: 200 gems buy and leave 0, 199 buy nothing, 1000 leave 800. A refused
    /// purchase leaves both balances alone and raises no resource warning.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(199, false)]
    [InlineData(1000, true)]
    public void FiveThousandCoinsCostExactly200Gems(int gem, bool bought)
    {
        SetGems(gem);
        var shop = Open();
        var warnings = Game.Capture<ShowResourceWarningDialogMessage>();
        var paid = Game.Capture<ResAddMessage>();
        int coin = Game.Player.coin;

        Press(shop, shop.BuyButton(BuyType.BuyCoin7));
        // The wait gives the coins time to reach the balance before it is read.
        Game.Run(2.5f);

        Assert.Equal(bought ? gem - 200 : gem, Game.Player.gem);
        Assert.Equal(bought ? coin + 5000 : coin, Game.Player.coin);
        Assert.Equal(bought ? 1 : 0, paid.Count);
        Assert.Empty(warnings);
        Assert.Null(Game.Main.WindowManager!.Find<ResourceWarningDialog>());
    }

    /// <summary>
    /// One gem short must neither start the pass nor take gems. With twice the price in hand, the
    /// first purchase leaves enough for a second, so the later refusal can only come from the pass
    /// already running.
    /// </summary>
    [Theory]
    [InlineData(BuyType.PremiumPass, 300)]
    [InlineData(BuyType.VipMonth, 600)]
    public void AMonthPassCostsItsGemsStartsAtOnceAndIsNotSoldAgainWhileItRuns(BuyType item, int price)
    {
        bool Running() => item == BuyType.PremiumPass ? Game.UserData.GetPassCheckVIP() : Game.UserData.GetVIP();
        SetGems(price - 1);
        var shop = Open();
        Press(shop, shop.BuyButton(item));
        Game.Run(0.3f);
        Assert.False(Running());
        Assert.Equal(price - 1, Game.Player.gem);

        SetGems(price * 2);
        // The open shop needs a moment to take in the new balance before the button is pressed
        // again.
        Game.Run(0.1f);
        Press(shop, shop.BuyButton(item));
        Game.Run(0.3f);
        Assert.True(Running());
        Assert.Equal(price, Game.Player.gem);

        // While it runs the shop says so and takes nothing more.
        Assert.True(shop.BuyButton(item).Disabled);
        Assert.Equal("shop.active", shop.BuyButton(item).Label.Key);
        // Runs the command directly, past the disabled button, to show that the view model refuses
        // by itself.
        shop.ViewModel.BuyClick.Execute(item);
        Assert.Equal(price, Game.Player.gem);
    }

    /// <summary>
    /// The box is opened by a ShowViewMessage, so that message, together with the emptied balance,
    /// is the evidence of the purchase.
    /// </summary>
    [Fact]
    public void TheGemHeroBoxTakes200GemsAndOpensTheHeroBox()
    {
        SetGems(200);
        var shop = Open();
        var views = Game.Capture<ShowViewMessage>();

        Press(shop, shop.BuyButton(BuyType.ZuanShiYingXiong));

        Assert.Equal(0, Game.Player.gem);
        var box = Assert.Single(views);
        Assert.Equal((ShowViewType.OpenHeroBoxGoldView, 1), (box.type, box.intValue_1));
    }

    /// <summary>
    /// VIP skips the video but still uses up one of the counted free-coin claims.
    /// </summary>
    [Fact]
    public void AVipPlayersFreeCoinsArriveWithoutAVideo()
    {
        Game.UserData.SetVIP(true);
        var shop = Open();
        var videos = Game.Capture<ShowRewardAD>();
        var paid = Game.Capture<ResAddMessage>();
        int count = Game.UserData.GetADCoinCount();

        Press(shop, shop.BuyButton(BuyType.BuyCoinFree));

        Assert.Empty(videos);
        var message = Assert.Single(paid);
        Assert.Equal((2000, 0, 40, false), (message.coin, message.gem, message.vfxCount, message.hackCoin));
        Assert.Equal(count - 1, Game.UserData.GetADCoinCount());
    }

    /// <summary>
    /// Only the request is published at this point. The 2000 coins travel inside it, and no
    /// ResAddMessage may appear before the video has been dealt with.
    /// </summary>
    [Fact]
    public void OtherPlayersAskForTheFreeCoinVideo()
    {
        var shop = Open();
        var videos = Game.Capture<ShowRewardAD>();
        var paid = Game.Capture<ResAddMessage>();

        Press(shop, shop.BuyButton(BuyType.BuyCoinFree));

        var video = Assert.Single(videos);
        Assert.Equal((ADType.FreeCoin, 2000, 0, "AD.ShangDian.MianFei"), (video.type, video.coin, video.gem, video.eventKey));
        Assert.Empty(paid);
    }

    /// <summary>
    /// The countdown runs to local midnight: from 18:47:51 that is 05:12:09. The second item still
    /// has its claims, so it shows its limit instead of a clock.
    /// </summary>
    [Fact]
    public void ASpentDailyItemCountsDownInHoursMinutesAndSecondsUntilTheDayRefillsIt()
    {
        Game.UserData.SetDaily1Count(0);
        var shop = Open();
        Game.Now = new DateTime(2026, 6, 1, 18, 47, 51, DateTimeKind.Local);

        // Refreshes the shop by hand, so the countdown is read at exactly the time just set, with
        // no frames run in between.
        shop.InitPos(1f);

        Assert.Equal("05:12:09", shop.dailyText1.Content);
        Assert.False(shop.dailyButton1.EffectiveInteractable);
        Assert.Equal("Limit:2/2", shop.dailyText2.Content);

        Game.Now = new DateTime(2026, 6, 1, 23, 59, 59, DateTimeKind.Local);
        // Running 1.5 s from 23:59:59 crosses midnight, and the open shop must refill the item
        // without being reopened.
        Game.Run(1.5f);

        Assert.Equal("Limit:2/2", shop.dailyText1.Content);
        Assert.True(shop.dailyButton1.EffectiveInteractable);
    }

    /// <summary>
    /// Each item asks for its own video whether or not it closes the shop; the event key shows
    /// which item was pressed.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheGemsKeepTheShopOpenWhileTheBoxesCloseIt(int item, bool closes)
    {
        var shop = Open();
        var videos = Game.Capture<ShowRewardAD>();
        var button = item switch { 1 => shop.dailyButton1, 2 => shop.dailyButton2, _ => shop.dailyButton3 };

        Press(shop, button);
        Game.Run(0.6f);

        Assert.Equal(closes, shop.Dismissed);
        string[] keys = ["AD.Daily.Soldier", "AD.Daily.Gem", "AD.Daily.Hero"];
        Assert.Equal(keys[item - 1], Assert.Single(videos).eventKey);
    }

    /// <summary>
    /// A VIP claim pays 20 gems with no video, and both the stored count and the label drop from 2
    /// to 1 while the shop stays open.
    /// </summary>
    [Fact]
    public void AVipDailyItemIsPaidAtOnceThroughTheDailyReward()
    {
        Game.UserData.SetVIP(true);
        var shop = Open();
        var videos = Game.Capture<ShowRewardAD>();
        var paid = Game.Capture<ResAddMessage>();

        Press(shop, shop.dailyButton2);

        Assert.Empty(videos);
        Assert.Equal((0, 20, 30), (Assert.Single(paid).coin, paid[0].gem, paid[0].vfxCount));
        Assert.Equal(1, Game.UserData.GetDaily2Count());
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

        // Without this check, a list too short to scroll would put the expected offset at 0 for
        // any fraction and hide a broken opener.
        Assert.True(shop.List.MaxScroll > 0f);
        Assert.Equal(fraction * shop.List.MaxScroll, shop.List.ScrollOffset, 2);
    }

    [Fact]
    public void TheCloseButtonDismissesTheShop()
    {
        var shop = Open();

        Game.Tap("jinBiShangDianClose");
        Game.Run(0.5f);

        Assert.True(shop.Dismissed);
    }
}
