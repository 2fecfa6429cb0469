/*
 * Builds the coin shop window and keeps its buttons current while it is open. Build resolves the
 * player's services, creates the view model and fills the list; each purchase button is stored
 * under its BuyType and sends that type to the view model's BuyClick command. The three daily
 * items go past the view model: their clicks run BuyDaily, which hands them to a DailyShop.
 * RefreshDaily brings labels and enabled states up to date, called once by InitPos and then by the
 * DailyWatch widget on its updates. Build has to run before InitPos or the button properties are
 * used, since they read what it fills.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Ui.Shops;

/// <summary>
/// The coin shop: the counters, then one scrolling list of free coins, coins for gems, the gem
/// hero box, the month passes and the three daily items. Each opener scrolls it to the part it is about.
/// </summary>
public sealed class JinBiShangDianWindow : UiWindow
{
    public const string Path = UiPaths.JinBiShangDian;

    private JinBiShangDianViewModel m_viewModel = null!;
    private IUserDataService m_userDataService = null!;
    private DailyShopSceneData m_dailyData = new();
    private LocalClock m_clock = LocalClock.System;
    /// <summary>
    /// Slot i holds daily item i + 1. The entries are filled by Build, so the dailyButton and
    /// dailyText properties are usable only after it.
    /// </summary>
    private readonly DailySlot[] m_daily = new DailySlot[3];
    private readonly Dictionary<BuyType, Button> m_buyButtons = new();

    public JinBiShangDianWindow(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public JinBiShangDianViewModel ViewModel => m_viewModel;

    public ScrollList List { get; private set; } = null!;

    public Button dailyButton1 => m_daily[0].Button;
    public Button dailyButton2 => m_daily[1].Button;
    public Button dailyButton3 => m_daily[2].Button;
    public Text dailyText1 => m_daily[0].Label;
    public Text dailyText2 => m_daily[1].Label;
    public Text dailyText3 => m_daily[2].Label;

    /// <summary>
    /// Throws KeyNotFoundException for a type that Build gave no button, such as a daily item's.
    /// </summary>
    public Button BuyButton(BuyType type) => m_buyButtons[type];

    /// <summary>Called once after opening: refreshes the daily items and scrolls to the opener's part (0 top, 1 bottom).</summary>
    public void InitPos(float value)
    {
        RefreshDaily();
        List.ScrollTo(value);
    }

    public void OnDailyShop1() => BuyDaily(DailyShopType.Daily1);
    public void OnDailyShop2() => BuyDaily(DailyShopType.Daily2);
    public void OnDailyShop3() => BuyDaily(DailyShopType.Daily3);

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        // Without a player context the window cannot be built, so this throws; a missing
        // LocalClock is tolerated and falls back to the system clock.
        var player = Context.GetContext(Launcher.PlayerContextName) ?? throw new InvalidOperationException("no player context");
        m_userDataService = player.Container.Require<IUserDataService>();
        m_clock = player.GetService<LocalClock>() ?? LocalClock.System;
        var scene = SceneData.Current();
        m_dailyData = scene.dailyShop;
        m_viewModel = new JinBiShangDianViewModel(m_userDataService, scene.coinShop);
        var vm = m_viewModel;
        var prices = vm.Prices;

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        // The height is the canvas height less 400, held between 900 and 1560: a canvas 1700 high
        // gives 1300, one 1200 high gives 900.
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(1010f, ShopWidgets.TallPanelHeight(Canvas)));
        var bindings = new BindingSet<JinBiShangDianWindow, JinBiShangDianViewModel>(this, vm);
        // The header gets an empty handler because the click is bound to the view model's command
        // below; the window itself closes when CloseRequest is raised, and done is called after
        // that.
        var close = ShopWidgets.Header(panel, "ui.shop", "jinBiShangDianClose", () => { });
        close.Clicked += bindings.BindCommand(vm.OnCloseButton);
        bindings.BindInteraction(vm.CloseRequest, (_, done) =>
        {
            OnClose();
            done();
        });
        ShopWidgets.Counters(this, panel, vm.UserData, 120f);

        List = panel.Add(new ScrollList("ShopList"));
        List.AnchorMin = Vector2.Zero;
        List.AnchorMax = Vector2.One;
        List.Position = new Vector2(0f, 115f);
        List.Size = new Vector2(-60f, -290f);

        Section("CoinSection", "shop.coins");
        var free = ShopWidgets.Row(List, "BuyCoinFree", UiIcon.Coin, 1, "shop.freeCoin", "", "BuyCoinFreeButton", "", ButtonLook.Confirm);
        free.Info.SetKey("shop.coinAmount", prices.freeCoin);
        free.Button.Label.SetKey("ui.free");
        Buy(BuyType.BuyCoinFree, free.Button);
        foreach (var type in new[] { BuyType.BuyCoin7, BuyType.BuyCoin8, BuyType.BuyCoin9 })
        {
            // PackOf can return null, so each type in this loop needs a pack in the scene's shop
            // data or the next reads of pack fail.
            GemPack pack = vm.PackOf(type)!;
            var row = ShopWidgets.Row(List, type.ToString(), UiIcon.Coin, 1, "shop.coinPack", "", type + "Button", "", ButtonLook.Primary);
            // Row has already set this key without an argument; setting it again supplies the coin
            // amount.
            row.Name.SetKey("shop.coinPack", pack.coin);
            row.Info.SetKey("shop.forGems", pack.gem);
            row.Button.Label.SetKey("ui.buy");
            Buy(type, row.Button);
        }

        Section("HeroSection", "shop.heroes");
        var hero = ShopWidgets.Row(List, "ZuanShiYingXiong", UiIcon.Box, 4, "shop.heroBox", "", "ZuanShiYingXiongButton", "", ButtonLook.Primary);
        hero.Info.SetKey("shop.forGems", prices.heroBoxGem);
        hero.Button.Label.SetKey("ui.buy");
        Buy(BuyType.ZuanShiYingXiong, hero.Button);

        Section("MonthSection", "shop.months");
        var pass = ShopWidgets.Row(List, "PremiumPass", UiIcon.Box, 3, "shop.premiumPass", "", "PremiumPassButton", "", ButtonLook.Primary);
        pass.Info.SetKey("shop.forGems", prices.premiumPassGem);
        // The pass and VIP buttons get no label here: RefreshDaily picks it by whether the month
        // can be bought.
        Buy(BuyType.PremiumPass, pass.Button);
        var vip = ShopWidgets.Row(List, "VipMonth", UiIcon.Rank, 6, "shop.vipMonth", "", "VipMonthButton", "", ButtonLook.Primary);
        vip.Info.SetKey("shop.forGems", prices.vipMonthGem);
        Buy(BuyType.VipMonth, vip.Button);

        Section("DailySection", "ui.dailyShop");
        for (int i = 0; i < m_daily.Length; i++)
        {
            int n = i + 1;
            // DailyRow counts from 1 and subtracts one for its item table, so i = 2 gives n = 3,
            // the hero box, with the names dailyButton3 and dailyText3.
            m_daily[i] = ShopWidgets.DailyRow(List, n, m_dailyData, "dailyButton" + n, "dailyText" + n);
        }
        dailyButton1.Clicked += OnDailyShop1;
        dailyButton2.Clicked += OnDailyShop2;
        dailyButton3.Clicked += OnDailyShop3;

        // Added after the rows, because its updates run RefreshDaily, which looks up the slots and
        // the month and free coin buttons.
        root.Add(new DailyWatch(this));
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.35f, Ease = Ease.OutBack };
        // Covered by a dialog of its own (a hero box, a warning) the shop steps back, and comes forward again after.
        SetAnimation(AnimationType.Activation, new RewardAnimation(panel) { From = CoveredAlpha, To = 1f, Duration = 0.2f });
        // Ends at the value the activation animation starts from, so stepping back and coming
        // forward join without a jump.
        SetAnimation(AnimationType.Deactivation, new RewardAnimation(panel) { From = 1f, To = CoveredAlpha, Duration = 0.2f });
    }

    /// <summary>How much of the shop shows through while a dialog covers it.</summary>
    public const float CoveredAlpha = 0.55f;

    private void Section(string name, string key)
    {
        var title = List.AddItem(new Text("", name) { FontSize = UiStyle.HeadingSize, Color = Palette.DeepBlue, Size = new Vector2(0f, 80f) });
        title.SetKey(key);
    }

    private void Buy(BuyType type, Button button)
    {
        // A second button for the same type would replace the first in the lookup, yet both would
        // still buy on a click.
        m_buyButtons[type] = button;
        button.Clicked += () => m_viewModel.BuyClick.Execute(type);
    }

    private void RefreshDaily()
    {
        foreach (var slot in m_daily)
            slot.Refresh(m_userDataService, m_clock);
        foreach (var month in new[] { BuyType.PremiumPass, BuyType.VipMonth })
        {
            var button = m_buyButtons[month];
            bool open = m_viewModel.CanBuyMonth(month);
            button.SetInteractable(open);
            string label = open ? "ui.buy" : "shop.active";
            // This runs on every update of the watch, so the key is set only when it differs.
            if (button.Label.Key != label)
                button.Label.SetKey(label);
        }
        var free = m_buyButtons[BuyType.BuyCoinFree].Label;
        // Replaces the "ui.free" label from Build with the key that fits the player's current VIP
        // state.
        string key = DailySlot.ButtonKey(m_userDataService.GetVIP());
        if (free.Key != key)
            free.SetKey(key);
    }

    private void BuyDaily(DailyShopType type)
    {
        // Take receives this window, so it runs before the window may close.
        new DailyShop(m_userDataService, m_dailyData).Take(type, this);
        // The boxes open their own view over the shop; gems land while it stays open.
        if (type != DailyShopType.Daily2)
            OnClose();
    }

    private sealed class DailyWatch(JinBiShangDianWindow window) : Widget("ShopDailyWatch")
    {
        protected override void Update(float deltaTime) => window.RefreshDaily();
    }
}
