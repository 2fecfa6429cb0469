using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Results;

/// <summary>
/// The result dialog both outcomes share: a banner, the coins split into battle coins and the
/// bonus badge, the rank row for PVP, and the collect and advertisement buttons. Either button
/// sends the game home and closes the window.
/// </summary>
public abstract class ResultWindow : UiWindow
{
    private Widget m_rankRoot = null!;
    private NumberText m_rankNum = null!;
    private Widget m_extraCoinRoot = null!;
    private Text m_extraCoinNum = null!;
    private NumberText m_coinNum = null!;
    private NumberText m_gemNum = null!;
    private Widget m_gemRow = null!;
    private Button m_adButton = null!;
    private Button m_next = null!;
    private Tween? m_badge;

    protected ResultWindow(UiCanvas? canvas) : base(canvas)
    {
    }

    public ResultViewModel ViewModel { get; private set; } = null!;

    /// <summary>Whether a rewarded video is ready; the advertisement button shows only then.</summary>
    public Func<bool> HasRewardedVideo { get; set; } = AdReadinessWatch.FromPlayerContext();

    public Button AdButton => m_adButton;

    public Button NextButton => m_next;

    public Widget RankRoot => m_rankRoot;

    public NumberText CoinNum => m_coinNum;

    public Text ExtraCoinNum => m_extraCoinNum;

    protected abstract string TitleKey { get; }

    protected abstract string NextButtonName { get; }

    protected abstract string NextKey { get; }

    protected abstract UiColor BannerColor { get; }

    protected abstract ResultViewModel CreateViewModel(IUserDataService userData, ILevelService level, IGameDataService gameData);

    /// <summary>After the view model has sent the game home: what else leaving this window does.</summary>
    protected virtual void OnLeft()
    {
    }

    protected void InitResult(int coin, int gem, BattleType battleOverType)
    {
        var vm = ViewModel;
        vm.Init(coin, gem, battleOverType);
        m_rankRoot.Active = vm.ShowRank;
        m_rankNum.Value = vm.RankScore;
        m_coinNum.CountTo(vm.KillCoin, 0.6f);
        m_gemRow.Active = gem > 0;
        m_gemNum.Value = gem;
        m_extraCoinNum.SetText("+{0:D}", vm.BonusCoin);
        m_badge?.Kill();
        var badge = m_extraCoinRoot;
        badge.Scale = Vector2.Zero;
        m_badge = Tweens.To(() => badge.Scale, s => badge.Scale = s, Vector2.One, 0.25f).SetEase(Ease.OutBack).SetDelay(0.5f);
    }

    protected override void Build(Widget root)
    {
        var player = Context.GetContext(Launcher.PlayerContextName)
            ?? throw new InvalidOperationException("no player context");
        var userData = player.Container.Require<IUserDataService>();
        var level = player.Container.Require<ILevelService>();
        var gameData = Context.GetApplicationContext().Container.Require<IGameDataService>();
        ViewModel = CreateViewModel(userData, level, gameData);

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 1000f));

        var banner = panel.Add(new Image("Banner") { Shape = ImageShape.RoundedRect, Color = BannerColor, CornerRadius = 30f, Shadow = true, LineWidth = 5f, LineColor = Palette.GoldLight });
        banner.Place(new Vector2(0.5f, 0f), new Vector2(0f, -70f), new Vector2(760f, 170f));
        var title = banner.Add(new Text("", "Title") { FontSize = UiStyle.TitleSize * 1.2f, Color = Palette.White, Outline = true });
        title.SetKey(TitleKey);
        title.Stretch(10f);

        var coins = panel.Add(new Widget("CoinRow"));
        coins.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(760f, 200f));
        var label = coins.Add(new Text("", "CoinLabel") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        label.SetKey("ui.killCoins");
        label.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(600f, 60f));
        var coinIcon = coins.Add(Image.ForIcon(UiIcon.Coin, 1, "CoinIcon"));
        coinIcon.Place(new Vector2(0.5f, 1f), new Vector2(-200f, 0f), new Vector2(130f, 130f));
        m_coinNum = coins.Add(new NumberText(0, "{0:D}", "coinNum") { FontSize = UiStyle.TitleSize * 1.3f, Color = Palette.Ink, Align = TextAlign.Left });
        m_coinNum.Place(new Vector2(0.5f, 1f), new Vector2(140f, 0f), new Vector2(420f, 130f));

        m_extraCoinRoot = panel.Add(new Image("extraCoinRoot") { Shape = ImageShape.RoundedRect, Color = Palette.Green, CornerRadius = 40f, Shadow = true, LineWidth = 4f, LineColor = Palette.GoldLight });
        m_extraCoinRoot.Place(new Vector2(0.5f, 0f), new Vector2(0f, 440f), new Vector2(420f, 100f));
        var badgeIcon = m_extraCoinRoot.Add(Image.ForIcon(UiIcon.Coin, 1, "BadgeIcon"));
        badgeIcon.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(80f, 80f));
        m_extraCoinNum = m_extraCoinRoot.Add(new Text("+0", "extraCoinNum") { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true });
        m_extraCoinNum.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(280f, 90f));

        m_gemRow = panel.Add(new Widget("GemRow"));
        m_gemRow.Place(new Vector2(0.5f, 0f), new Vector2(0f, 570f), new Vector2(400f, 90f));
        m_gemRow.Add(Image.ForIcon(UiIcon.Gem, 1, "GemIcon")).Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f));
        m_gemNum = m_gemRow.Add(new NumberText(0, "+{0:D}", "gemNum") { FontSize = UiStyle.HeadingSize, Color = Palette.Blue });
        m_gemNum.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(240f, 90f));

        m_rankRoot = panel.Add(new Widget("rankRoot"));
        m_rankRoot.Place(new Vector2(0.5f, 0f), new Vector2(0f, 670f), new Vector2(600f, 90f));
        var rankLabel = m_rankRoot.Add(new Text("", "RankLabel") { FontSize = UiStyle.BodySize, Color = Palette.InkSoft, Align = TextAlign.Right });
        rankLabel.SetKey("ui.rankScore");
        rankLabel.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(330f, 80f));
        m_rankNum = m_rankRoot.Add(new NumberText(0, "{0:+0;-0;0}", "rankNum") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink, Align = TextAlign.Left });
        m_rankNum.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(240f, 80f));
        m_rankRoot.Active = false;

        m_next = panel.Add(new Button("", ButtonLook.Confirm, NextButtonName));
        m_next.Label.SetKey(NextKey);
        m_next.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(560f, UiStyle.ButtonHeight));
        m_adButton = panel.Add(new Button("", ButtonLook.Primary, "AdButton"));
        m_adButton.Label.SetKey("ui.collectDouble");
        m_adButton.Place(new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(560f, UiStyle.ButtonHeight));
        m_adButton.Active = false;
        root.Add(new AdReadinessWatch(() => HasRewardedVideo(), ready => m_adButton.Active = ready));

        var vm = ViewModel;
        var bindings = new BindingSet<ResultWindow, ResultViewModel>(this, vm);
        m_next.Clicked += () => vm.NextLevelClick.Execute(new Vector3(m_next.CanvasRect.Center, 0f));
        m_adButton.Clicked += () => vm.GuangGaoClick.Execute(new Vector3(m_adButton.CanvasRect.Center, 0f));
        bindings.BindInteraction(vm.NextLevelRequest, (_, done) => Leave(done));
        bindings.BindInteraction(vm.GuangGaoRequest, (_, done) => Leave(done));

        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.35f, Ease = Ease.OutBack };
    }

    private void Leave(Action done)
    {
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup, this));
        Close();
        OnLeft();
        done();
    }

    protected override void OnDispose()
    {
        m_badge?.Kill();
        base.OnDispose();
    }
}
