/*
 * Builds the result dialog and carries the player's way out of it. Build takes the user data
 * service from the player context, has the subclass make the view model, and creates the widgets
 * kept in the fields. InitResult then passes one battle's figures through the view model into
 * those widgets, so it needs a window that is already built. A button click runs a view model
 * command, and the request the view model raises in answer comes back through the bindings to
 * Leave. If the game ends first, CollectedOnQuit leads to OnLeftOnQuit instead of Leave.
 */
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
    /// <summary>
    /// The bonus strip's pop-in, kept so that a later InitResult can stop it before starting
    /// another.
    /// </summary>
    private Tween? m_badge;

    /// <summary>
    /// Offsets from the panel's top edge. The two rows are 96 apart and 84 high, which leaves a gap
    /// of 12.
    /// </summary>
    private const float GemRowTop = 474f;
    private const float RankRowTop = 570f;

    protected ResultWindow(UiCanvas? canvas) : base(canvas)
    {
    }

    /// <summary>
    /// Null until Build has run, which is why OnDispose checks it before use.
    /// </summary>
    public ResultViewModel ViewModel { get; private set; } = null!;

    /// <summary>Whether a rewarded video is ready; the advertisement button shows only then.</summary>
    public Func<bool> HasRewardedVideo { get; set; } = AdReadinessWatch.FromPlayerContext();

    public Button AdButton => m_adButton;

    public Button NextButton => m_next;

    public Widget RankRoot => m_rankRoot;

    public NumberText CoinNum => m_coinNum;

    public Text ExtraCoinNum => m_extraCoinNum;

    public NumberText RankNum => m_rankNum;

    public NumberText GemNum => m_gemNum;

    /// <summary>
    /// Starts inactive; each InitResult sets it again, so a plain battle clears the tag a doubled
    /// one left.
    /// </summary>
    private Text m_doubledTag = null!;

    /// <summary>Shown when the battle ran on a double-coin card.</summary>
    public Text DoubledTag => m_doubledTag;

    /// <summary>
    /// Build reads this and the other keys, the button name and the banner colour, before
    /// InitResult can have run, so an override must not depend on a battle's figures.
    /// </summary>
    protected abstract string TitleKey { get; }

    /// <summary>
    /// The widget's name, not its caption; the caption comes from NextKey.
    /// </summary>
    protected abstract string NextButtonName { get; }

    protected abstract string NextKey { get; }

    /// <summary>The caption that says what the fixed bonus is for.</summary>
    protected abstract string BonusKey { get; }

    protected abstract UiColor BannerColor { get; }

    /// <summary>
    /// Called by Build before any widget exists, so an implementation must not touch the window's
    /// widgets.
    /// </summary>
    protected abstract ResultViewModel CreateViewModel(IUserDataService userData);

    /// <summary>After the view model has sent the game home: what else leaving this window does.</summary>
    protected virtual void OnLeft()
    {
    }

    /// <summary>The game ends with the window up: what leaving it would have started happens now, to be settled too.</summary>
    protected virtual void OnLeftOnQuit()
    {
    }

    /// <summary>
    /// Fills the built window with one battle's figures and replays the bonus pop-in. The doubled
    /// flag only shows the tag; no coin figure is multiplied here.
    /// </summary>
    protected void InitResult(int coin, int gem, BattleType battleOverType, int bonusCoin, int rankScore, bool doubled)
    {
        var vm = ViewModel;
        // Comes first because the rank, coin and bonus figures below are read back from the view
        // model, not from the parameters.
        vm.Init(coin, gem, battleOverType, bonusCoin, rankScore);
        m_doubledTag.Active = doubled;
        m_rankRoot.Active = vm.ShowRank;
        m_rankNum.Value = vm.RankScore;
        // The colour follows the sign: 12 is green, -8 red and 0 plain ink. The format adds no
        // plus sign, so the colour is what marks a gain.
        m_rankNum.Color = vm.RankScore > 0 ? Palette.Green : vm.RankScore < 0 ? Palette.Red : Palette.Ink;
        m_coinNum.Value = vm.KillCoin;
        m_gemRow.Active = gem > 0;
        // Without gems the rank row takes their line, so the window has no hole in it.
        m_rankRoot.Position = new Vector2(0f, gem > 0 ? RankRowTop : GemRowTop);
        m_gemNum.Value = gem;
        m_extraCoinNum.SetText("+{0:D}", vm.BonusCoin);
        // A pop-in still running from an earlier call would go on writing the scale and fight the
        // new one.
        m_badge?.Kill();
        var badge = m_extraCoinRoot;
        badge.Scale = Vector2.Zero;
        // The strip stays at zero size for half a second, then grows for a quarter, so it is
        // settled 0.75 seconds after this call.
        m_badge = badge.ScaleTo(Vector2.One, 0.25f).SetEase(Ease.OutBack).SetDelay(0.5f);
    }

    protected override void Build(Widget root)
    {
        // The window can't work without the player's services, so a missing context stops the
        // build here.
        var player = Context.GetContext(Launcher.PlayerContextName)
            ?? throw new InvalidOperationException("no player context");
        var userData = player.Container.Require<IUserDataService>();
        ViewModel = CreateViewModel(userData);

        var backdrop = root.Add(Panel.Backdrop());
        var panel = root.Add(new Panel("Dialog"));
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 1000f));

        // Laid out here and not through ResultWidgets.Banner, as it is larger: 760 by 170 against
        // 700 by 150, with the title at 1.2 times the size.
        var banner = panel.Add(new Image("Banner") { Shape = ImageShape.RoundedRect, Color = BannerColor, CornerRadius = 30f, Shadow = true, LineWidth = 5f, LineColor = Palette.GoldLight });
        banner.Place(new Vector2(0.5f, 0f), new Vector2(0f, -70f), new Vector2(760f, 170f));
        var title = banner.Add(new Text("", "Title") { FontSize = UiStyle.TitleSize * 1.2f, Color = Palette.White, Outline = true });
        title.SetKey(TitleKey);
        title.Stretch(10f);

        var coins = panel.Add(new Widget("CoinRow"));
        coins.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(760f, 190f));
        var label = coins.Add(new Text("", "CoinLabel") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        label.SetKey("ui.killCoins");
        label.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(600f, 60f));
        var coinIcon = coins.Add(Image.ForIcon(UiIcon.Coin, 1, "CoinIcon"));
        coinIcon.Place(new Vector2(0.5f, 1f), new Vector2(-200f, 0f), new Vector2(120f, 120f));
        m_coinNum = coins.Add(new NumberText(0, "{0:D}", "coinNum") { FontSize = UiStyle.TitleSize * 1.3f, Color = Palette.Ink, Align = TextAlign.Left });
        m_coinNum.Place(new Vector2(0.5f, 1f), new Vector2(140f, 0f), new Vector2(420f, 120f));
        // A battle on a double-coin card says so where its coins are counted.
        m_doubledTag = coins.Add(new Text("×2", "doubledTag") { FontSize = UiStyle.HeadingSize, Color = Palette.Gold, Outline = true, Active = false });
        m_doubledTag.Place(new Vector2(1f, 1f), new Vector2(-10f, -20f), new Vector2(110f, 80f));

        // The bonus is a line of the result, not a control: a flat inset strip with its caption,
        // nothing raised, shadowed or coloured like the buttons below.
        m_extraCoinRoot = panel.Add(new Image("extraCoinRoot") { Shape = ImageShape.RoundedRect, Color = Palette.ParchmentDark, CornerRadius = 14f, LineWidth = 2f, LineColor = Palette.ParchmentEdge });
        m_extraCoinRoot.Place(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(700f, 96f));
        var bonusLabel = m_extraCoinRoot.Add(new Text("", "BonusLabel") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft, Align = TextAlign.Left });
        bonusLabel.SetKey(BonusKey);
        bonusLabel.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(360f, 80f));
        var badgeIcon = m_extraCoinRoot.Add(Image.ForIcon(UiIcon.Coin, 1, "BadgeIcon"));
        badgeIcon.Place(new Vector2(1f, 0.5f), new Vector2(-230f, 0f), new Vector2(64f, 64f));
        m_extraCoinNum = m_extraCoinRoot.Add(new Text("+0", "extraCoinNum") { FontSize = UiStyle.HeadingSize, Color = Palette.GoldDark, Align = TextAlign.Left });
        m_extraCoinNum.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(190f, 80f));

        m_gemRow = panel.Add(new Widget("GemRow"));
        // This row keeps its place; when it is hidden, InitResult moves the rank row up to it.
        m_gemRow.Place(new Vector2(0.5f, 0f), new Vector2(0f, GemRowTop), new Vector2(400f, 84f));
        m_gemRow.Add(Image.ForIcon(UiIcon.Gem, 1, "GemIcon")).Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(76f, 76f));
        m_gemNum = m_gemRow.Add(new NumberText(0, "+{0:D}", "gemNum") { FontSize = UiStyle.HeadingSize, Color = Palette.Blue });
        m_gemNum.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(240f, 84f));

        m_rankRoot = panel.Add(new Widget("rankRoot"));
        m_rankRoot.Place(new Vector2(0.5f, 0f), new Vector2(0f, RankRowTop), new Vector2(600f, 84f));
        var rankLabel = m_rankRoot.Add(new Text("", "RankLabel") { FontSize = UiStyle.BodySize, Color = Palette.InkSoft, Align = TextAlign.Right });
        rankLabel.SetKey("ui.rankScore");
        rankLabel.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(330f, 80f));
        m_rankNum = m_rankRoot.Add(new NumberText(0, "{0:D}", "rankNum") { FontSize = UiStyle.HeadingSize, Color = Palette.Ink, Align = TextAlign.Left });
        m_rankNum.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(240f, 80f));
        // Hidden until InitResult asks the view model's ShowRank.
        m_rankRoot.Active = false;

        m_next = panel.Add(new Button("", ButtonLook.Confirm, NextButtonName));
        m_next.Label.SetKey(NextKey);
        m_next.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(560f, UiStyle.ButtonHeight));
        m_adButton = panel.Add(new Button("", ButtonLook.Primary, "AdButton"));
        m_adButton.Label.SetKey("ui.collectDouble");
        m_adButton.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(560f, UiStyle.ButtonHeight));
        m_adButton.Active = false;
        // The lambda looks up HasRewardedVideo at each check, so a delegate assigned after Build
        // still counts. Passing the property's value would tie the watch to the one set now.
        root.Add(new AdReadinessWatch(() => HasRewardedVideo(), ready => m_adButton.Active = ready));

        var vm = ViewModel;
        var bindings = new BindingSet<ResultWindow, ResultViewModel>(this, vm);
        // The button's centre is worked out at the click, not now, so it reflects the layout the
        // player sees.
        m_next.Clicked += () => vm.NextLevelClick.Execute(new Vector3(m_next.CanvasRect.Center, 0f));
        m_adButton.Clicked += () => vm.GuangGaoClick.Execute(new Vector3(m_adButton.CanvasRect.Center, 0f));
        // Both requests end in the same Leave; their payload is ignored here, and done reports the
        // request as handled.
        bindings.BindInteraction(vm.NextLevelRequest, (_, done) => Leave(done));
        bindings.BindInteraction(vm.GuangGaoRequest, (_, done) => Leave(done));
        vm.CollectedOnQuit += OnLeftOnQuit;

        Animation = new DialogAnimation(root, panel, backdrop) { Duration = 0.35f, Ease = Ease.OutBack };
    }

    /// <summary>
    /// The order counts: the state change goes out first, then the window closes, and OnLeft runs
    /// on a closed window. An override must not rely on the window still being up; WinWindow hands
    /// its delayed box to the main scheduler. done comes last, after OnLeft has finished.
    /// </summary>
    private void Leave(Action done)
    {
        Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup, this));
        Close();
        OnLeft();
        done();
    }

    protected override void OnDispose()
    {
        // The null check covers a window disposed before Build made its view model. Detaching
        // comes before the base class's own disposal.
        ViewModel?.Detach();
        base.OnDispose();
    }
}
