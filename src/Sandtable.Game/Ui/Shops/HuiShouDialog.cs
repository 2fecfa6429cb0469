/*
 * Shows the confirmation for selling a group and connects it to HuiShouViewModel, which holds the
 * sale rules and does the paying. Build fetches the services, creates the view model and lays out
 * the widgets; InitMessage uses all of these, so it can only run after Build. The sell button runs
 * the view model's command, which raises HuiShouRequest before it checks the group, and the
 * handler here closes the dialog. Closing is therefore no sign that a sale went through.
 */
using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Ui.Shops;

/// <summary>"Sell this group?": the group's name and level, the coins it pays (half the current soldier price) and the two buttons.</summary>
public sealed class HuiShouDialog : UiWindow
{
    public const string Path = UiPaths.HuiShouDialog;

    private HuiShouViewModel m_viewModel = null!;
    private IGameDataService m_gameDataService = null!;
    private NumberText m_huiShouCoin = null!;
    private Text m_groupName = null!;

    public HuiShouDialog(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public HuiShouViewModel ViewModel => m_viewModel;

    public NumberText huiShouCoin => m_huiShouCoin;

    public Button huiShouButton { get; private set; } = null!;

    /// <summary>Prices the group at half the current soldier price and keeps it for the sale.</summary>
    public void InitMessage(DragGroup? huiShouUnit)
    {
        // PriceFor treats a negative price as 0 and divides in whole numbers, so with a divisor of
        // 2 a soldier price of 101 pays 50.
        int price = m_viewModel.PriceFor(m_gameDataService.GetLevelProp().chouBingCoin);
        m_huiShouCoin.Value = price;
        // The view model keeps the very number on display, so the payout matches it even if the
        // soldier price changes while the dialog is open. A null group is accepted here, and the
        // command then sells nothing.
        m_viewModel.Init(huiShouUnit, price);
        if (huiShouUnit != null)
            m_groupName.SetText("Lv.{0:D} {1}", huiShouUnit.level, GetSoldierTips.instance?.GetSoldierName(huiShouUnit.type) ?? "");
        // The soldier type's colour needs both a group and a live GetSoldierTips instance; lacking
        // either, the name is drawn in plain ink.
        m_groupName.Color = huiShouUnit != null && GetSoldierTips.instance is { } tips ? tips.GetSoldierColor(huiShouUnit.type) : Palette.Ink;
    }

    public void OnClose() => Close();

    protected override void Build(Widget root)
    {
        // Level and user services come from the player context, while game data comes from the
        // application context. Without a player context the dialog cannot be built, so it throws
        // here instead of failing later on a null.
        var player = Context.GetContext(Launcher.PlayerContextName) ?? throw new InvalidOperationException("no player context");
        m_gameDataService = Context.GetApplicationContext().Container.Require<IGameDataService>();
        var data = SceneData.Current().recycle;
        // Created before the widgets are bound below; the recycle data it receives supplies the
        // price divisor, the minimum group count and the coin icons.
        m_viewModel = new HuiShouViewModel(player.Container.Require<ILevelService>(), player.Container.Require<IUserDataService>(), data);

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 720f));
        var title = panel.Add(new Text("", "title") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        title.SetKey("ui.recycle");
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(760f, 100f));
        m_groupName = panel.Add(new Text("", "groupName") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink, Outline = true });
        m_groupName.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(760f, 80f));
        var question = panel.Add(new Text("", "question") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        question.SetKey("ui.recycleQuestion");
        question.Place(new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(760f, 70f));
        var coinRow = panel.Add(new Image("CoinRow") { Shape = ImageShape.RoundedRect, Color = Palette.DeepBlue.Fade(0.85f), CornerRadius = 40f, LineWidth = 4f, LineColor = Palette.GoldDark });
        coinRow.Place(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(420f, 110f));
        coinRow.Add(Image.ForIcon(UiIcon.Coin, 1, "CoinIcon")).Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(120f, 120f));
        m_huiShouCoin = coinRow.Add(new NumberText(0, "{0:D}", "huiShouCoin") { FontSize = UiStyle.TitleSize, Color = Palette.White, Outline = true });
        // Offset by 50 to clear the coin: the icon covers x 10 to 130 of the 420 wide row and the
        // number 130 to 390.
        m_huiShouCoin.Place(new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(260f, 100f));

        huiShouButton = panel.Add(new Button("", ButtonLook.Danger, "huiShouButton"));
        huiShouButton.Label.SetKey("ui.recycle");
        huiShouButton.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        var close = panel.Add(new Button("", ButtonLook.Secondary, "HuiShouClose") { ClosesWindow = true });
        close.Label.SetKey("ui.close");
        close.Place(new Vector2(0.5f, 1f), new Vector2(200f, -50f), new Vector2(360f, UiStyle.ButtonHeight));
        close.Clicked += OnClose;

        var vm = m_viewModel;
        var bindings = new BindingSet<HuiShouDialog, HuiShouViewModel>(this, vm);
        huiShouButton.Clicked += bindings.BindCommand(vm.OnHuiShouButton);
        // Runs when the command raises the request, closing the window first and then calling done
        // to report the interaction as finished.
        bindings.BindInteraction(vm.HuiShouRequest, (_, done) =>
        {
            OnClose();
            done();
        });
        // Set last because it needs the finished panel and backdrop; OutBack overshoots a little
        // before it settles.
        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.3f, Ease = Ease.OutBack };
    }
}
