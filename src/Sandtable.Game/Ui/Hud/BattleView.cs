/*
 * Builds the army screen's widgets once in the constructor and wires them to a BattleViewModel,
 * which holds the rules for drawing, merging and placing cards. A press goes to the view model,
 * which changes the level and the player's data and then raises an interaction request; the
 * handlers bound here answer with sounds, messages and sparks. Prices, coins, card counts and the
 * level text reach the widgets through bindings on the view model and its UserData. Show slides
 * the two bars in or out and locks input meanwhile. While the screen is shown, Tick keeps the army
 * camera fitted between the bars, working from their resting places.
 */
using System.Numerics;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// The army screen before a fight: a top bar with the level and the way back, a bottom bar with
/// the draw button and its price, the automatic merge and the start of the battle.
/// </summary>
public sealed class BattleView : CanvasView
{
    public const string ResourcePath = "UI/Battle";

    /// <summary>
    /// Offsets from the anchored screen edge, with y growing downwards. The bottom bar is 360 high,
    /// so 420 puts it wholly below the screen, while -30 leaves it resting 30 units above the edge.
    /// </summary>
    private static readonly Vector2 s_bottomStart = new(0f, 420f);
    private static readonly Vector2 s_bottomEnd = new(0f, -30f);
    /// <summary>
    /// The top bar is 112 high, so at -300 it is wholly above the screen.
    /// </summary>
    private static readonly Vector2 s_topStart = new(0f, -300f);
    // Below the resource bar, which stays on this screen so the player sees the coins while buying.
    private static readonly Vector2 s_topEnd = new(0f, 135f);

    private readonly BattleViewModel m_viewModel;
    private readonly Widget m_bottom;
    private readonly Widget m_top;
    private readonly Text m_levelText;
    private readonly Text m_chouKaText;
    private readonly Text m_chouBingConsume;
    private readonly Widget m_chouBingTips;
    private readonly UnitLevelTips m_unitLevelTips;
    private readonly Button m_soldierCardButton;
    private readonly Widget m_soldierCardMenu;
    /// <summary>
    /// Indexed by tier - 1; filled by the constructor's loop and read by ShowTierCount.
    /// </summary>
    private readonly Button[] m_cardButtons = new Button[3];
    private Tween? m_bottomTween;
    private Tween? m_topTween;

    public BattleView(IUserDataService userDataService, IGameDataService gameDataService, ILevelService levelService,
        IThirdPartSDKService? thirdPartSDKService, UiCanvas? canvas = null) : base(canvas)
    {
        // Comes before the widgets because their click handlers are taken from it. It throws when
        // one of the first three services is null; without the SDK service it prices draws by the
        // built-in data version.
        m_viewModel = new BattleViewModel(userDataService, gameDataService, levelService, thirdPartSDKService);
        // In a wide window the side buttons stay by the grid, not at the window's far edges.
        Root.MaxWidth = UiCanvas.MaxColumnWidth;
        // Presses wait for the panels to arrive, but the buttons keep their colours meanwhile.
        Root.GreysWhenLocked = false;

        m_top = Root.Add(new Panel("top") { Color = Palette.DeepBlue with { A = 220 }, LineColor = Palette.Gold });
        m_top.Place(new Vector2(0.5f, 0f), s_topEnd, new Vector2(1000f, 112f));
        var back = m_top.Add(new Button("", ButtonLook.Secondary, "ReturnButton"));
        back.Label.SetKey("ui.back");
        back.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(220f, 88f));
        back.Clicked += OnReturn;
        var match = m_top.Add(new Button("", ButtonLook.Secondary, "BattleMatchButton"));
        match.Label.SetKey("ui.pvp");
        match.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(220f, 88f));
        match.Clicked += OnMatch;
        m_levelText = m_top.Add(new Text("", "levelText") { FontSize = UiStyle.TitleSize, Color = Palette.GoldLight, Outline = true });
        m_levelText.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 96f));

        m_bottom = Root.Add(new Panel("bottom") { Color = Palette.Parchment with { A = 235 } });
        m_bottom.Place(new Vector2(0.5f, 1f), s_bottomEnd, new Vector2(1020f, 360f));

        var merge = m_bottom.Add(new Button("", ButtonLook.Secondary, "AutoMergeButton"));
        merge.Label.SetKey("ui.autoMerge");
        merge.Place(new Vector2(0f, 0f), new Vector2(30f, 40f), new Vector2(300f, UiStyle.ButtonHeight));
        merge.Clicked += m_viewModel.OnAutoMerge;

        var draw = m_bottom.Add(new Button("", ButtonLook.Primary, "ChouBingButton"));
        draw.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(360f, 190f));
        draw.Label.SetKey("ui.buySoldier");
        draw.Label.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(330f, 80f));
        var coin = draw.Add(Image.ForIcon(UiIcon.Coin, 0, "ChouBingCoinIcon"));
        coin.Place(new Vector2(0.5f, 1f), new Vector2(-90f, -20f), new Vector2(64f, 64f));
        m_chouKaText = draw.Add(new Text("", "chouKaText") { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true, Align = TextAlign.Left });
        m_chouKaText.Place(new Vector2(0.5f, 1f), new Vector2(80f, -16f), new Vector2(200f, 72f));
        // The same label under a second name: RefreshPrice writes the number through this one and
        // ShowAfford sets the colour through m_chouKaText, so replacing one reference alone would
        // split price and colour.
        m_chouBingConsume = m_chouKaText;
        callUIEffect = draw.Add(new UiBurst("callUIEffect", sparks: 14, radius: 300f) { Lifetime = 0.6f, InnerRadius = 170f });
        callUIEffect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // Created here, ahead of the other bindings, because the draw button's command needs it;
        // the same set is used again further down.
        var bindings = new BindingSet<BattleView, BattleViewModel>(this, m_viewModel);
        // The command is disabled only during the half-second lock after a draw, not when coins
        // are short. A press without enough coins therefore still runs, and ends in the fail sound
        // and the warning dialog.
        draw.Clicked += bindings.BindCommand(m_viewModel.ChouBingClick, enabled => draw.Interactable = enabled);

        m_chouBingTips = m_bottom.Add(new Image("chouBingTips") { Shape = ImageShape.Circle, Color = Palette.Red, LineWidth = 4f, LineColor = Palette.White });
        m_chouBingTips.Place(new Vector2(0.5f, 0f), new Vector2(160f, 14f), new Vector2(44f, 44f));

        var start = m_bottom.Add(new Button("", ButtonLook.Confirm, "StartBattleButton"));
        start.Label.SetKey("ui.startBattle");
        start.Place(new Vector2(1f, 0f), new Vector2(-30f, 40f), new Vector2(300f, UiStyle.ButtonHeight));
        start.Clicked += m_viewModel.OnStartBattle;

        var army = m_bottom.Add(new Text("", "ArmyHint") { FontSize = UiStyle.SmallSize, Color = Palette.InkSoft });
        army.SetKey("ui.armyHint");
        army.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(960f, 60f));

        // Soldier cards: a button over the bar's left end opens the panel of the three tiers.
        m_soldierCardButton = m_bottom.Add(new Button("", ButtonLook.Secondary, "SoldierCardButton") { CornerRadius = 36f });
        // Must match m_cardsBeside starting as false, since PlaceCardButton moves the button only
        // when that flag changes.
        m_soldierCardButton.Place(Vector2.Zero, s_cardsOverBar, s_cardsSize);
        m_soldierCardButton.Label.SetKey("ui.cards");
        m_soldierCardButton.Label.FontSize = UiStyle.SmallSize;
        m_soldierCardButton.Label.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(180f, 50f));
        var cardFace = m_soldierCardButton.Add(new SoldierCard("SoldierCardFace"));
        cardFace.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(70f, 86f));
        cardFace.SetCardType(3);
        // Level 7 is the tier 3 portrait by the formula of the loop below, tier * 3 - 2, which
        // gives levels 1, 4 and 7; it goes with card type 3 on this face.
        cardFace.Add(Image.ForIcon(UiIcon.Portrait, Portrait.ForLevel(gameDataService, SoldierType.JianShi, 7), "SoldierCardFaceIcon")).Stretch(8f);
        var cardBadge = m_soldierCardButton.Add(new Image("cardCountBadge") { Shape = ImageShape.Circle, Color = Palette.Red, LineWidth = 4f, LineColor = Palette.White });
        cardBadge.Place(new Vector2(1f, 0f), new Vector2(12f, -14f), new Vector2(64f, 64f));
        var cardCount = cardBadge.Add(new Text("0", "cardCount") { FontSize = UiStyle.SmallSize, Color = Palette.White });
        cardCount.Stretch(4f);
        m_soldierCardButton.Clicked += OnSoldierCardMenu;

        m_soldierCardMenu = m_bottom.Add(new Panel("soldierCardMenu") { Active = false });
        m_soldierCardMenu.Place(new Vector2(0f, 0f), new Vector2(250f, -360f), new Vector2(660f, 330f));
        // Filled in the loop and captured by the tier bindings below, so the loop has to run
        // before those are made.
        var tierCounts = new Text[3];
        for (int tier = 1; tier <= 3; tier++)
        {
            string n = tier.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var button = m_soldierCardMenu.Add(new Button("", ButtonLook.Secondary, "SoldierCardLevel" + n) { CornerRadius = 26f });
            // The buttons start at x = 30, 240 and 450. Each is 180 wide, so there are 30 units
            // between them and 30 left at the right end of the 660 wide panel.
            button.Place(new Vector2(0f, 0.5f), new Vector2(30f + (tier - 1) * 210f, 0f), new Vector2(180f, 270f));
            button.Label.Active = false;
            var face = button.Add(new SoldierCard("card" + n + "Face"));
            face.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(140f, 170f));
            face.SetCardType(tier);
            // A card of a tier shows a soldier dressed as that tier's levels are.
            face.Add(Image.ForIcon(UiIcon.Portrait, Portrait.ForLevel(gameDataService, SoldierType.JianShi, tier * 3 - 2), "card" + n + "Icon")).Stretch(18f);
            tierCounts[tier - 1] = button.Add(new Text("", "card" + n + "Count") { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true });
            tierCounts[tier - 1].Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(160f, 64f));
            // A copy for the lambda. The loop variable is shared by the three handlers and stands
            // at 4 once the loop ends, a tier for which OnSoldierCardLevel does nothing.
            int level = tier;
            button.Clicked += () => OnSoldierCardLevel(level);
            m_cardButtons[tier - 1] = button;
        }

        // The label over a selected group belongs to this screen; the soldier names and floating tips to the whole interface.
        if (GetSoldierTips.instance == null)
            Own(GetSoldierTips.CreateDefault(Canvas));
        // Under the selected group's label, so the label reads over a badge it passes, and under the
        // screen's panels, so a cell they cover shows no badge through them.
        var badges = Root.Add(new GroupLevelBadges(levelService));
        badges.Stretch();
        badges.SendToBack();
        badges.cover = m_soldierCardMenu;
        m_unitLevelTips = new UnitLevelTips(Root);
        DragGroup.tips = m_unitLevelTips;
        Own(m_unitLevelTips);

        // Sits under Root, so the per-frame work stops while the screen is hidden.
        Root.Add(new FrameTicker(Tick));

        // Fires only when the price really changes, because the view model sets it with
        // SetProperty. Code that needs a refresh at an unchanged price calls RefreshPrice itself.
        bindings.Bind(nameof(BattleViewModel.chouBingCoin), vm => vm.chouBingCoin, RefreshPrice);
        // Each of these handlers reacts at once and then calls done, so no request here waits for
        // an animation or an answer from the player.
        bindings.BindInteraction(m_viewModel.StartBattleRequest, (_, done) => { OnStartBattleRequest(); done(); });
        bindings.BindInteraction(m_viewModel.ChouBingRequest, (soldier, done) => { OnChouBingRequest(soldier); done(); });
        bindings.BindInteraction(m_viewModel.SoldierCardRequest, (soldier, done) => { OnSoldierPlaced(soldier); done(); });
        // The field-full pop-up is the resource bar's, shared with the spin.
        bindings.BindInteraction(m_viewModel.FieldFullRequest, (_, done) => { Home.MessageErrorFull.instance?.NewTips(); done(); });
        // A second set, because these values live on UserData and not on the view model. The coin
        // binding rechecks affordability when coins come or go without a new price.
        var user = new BindingSet<BattleView, UserData>(this, m_viewModel.userData);
        user.Bind(nameof(UserData.level), data => data.level, _ => RefreshLevelText());
        user.Bind(nameof(UserData.coin), data => data.coin, _ => ShowAfford());
        user.Bind(nameof(UserData.soldiersCardCount), data => data.soldiersCardCount, count =>
        {
            cardCount.SetText("{0:D}", count);
            // With the last card gone the badge disappears, the button locks and an open panel
            // closes, so the player is not left with a panel that has nothing to place.
            cardBadge.Active = count > 0;
            m_soldierCardButton.Interactable = count > 0;
            if (count == 0)
                m_soldierCardMenu.Active = false;
        });
        user.Bind(nameof(UserData.soldiersCardCountLevel1), data => data.soldiersCardCountLevel1, count => ShowTierCount(tierCounts, 1, count));
        user.Bind(nameof(UserData.soldiersCardCountLevel2), data => data.soldiersCardCountLevel2, count => ShowTierCount(tierCounts, 2, count));
        user.Bind(nameof(UserData.soldiersCardCountLevel3), data => data.soldiersCardCountLevel3, count => ShowTierCount(tierCounts, 3, count));
        // Replaces the default delay for placed cards only; drawn soldiers keep the constant
        // BornDelay.
        m_viewModel.CardBornDelay = SceneData.Current().soldierCards.bornDelay;
        // The level text is put together from a looked-up word and a number, so it has to be
        // rebuilt when the language changes.
        Own(Messenger.Default.Subscribe<ChangeLanguageMessage>(_ => RefreshLevelText()));
    }

    public BattleViewModel ViewModel => m_viewModel;

    public UnitLevelTips UnitLevelTips => m_unitLevelTips;

    /// <summary>The sparks over the draw button when a soldier is placed.</summary>
    public UiBurst callUIEffect { get; }

    public string? chouBingClickOkClip { get; set; } = SoundNames.ChouBingOk;

    public string? chouBingClickFailClip { get; set; } = SoundNames.ChouBingFail;

    /// <summary>Slides the bars in (interactable once the bottom one arrives) or out (hidden once it left).</summary>
    public void Show(bool show)
    {
        // The order matters on the way in: the tree becomes visible, input is locked, and both
        // bars are put at their start before the tweens take them from there. Input opens again
        // when the bottom bar's tween completes.
        if (show)
        {
            SetVisible(true);
            Root.Interactable = false;
            m_bottom.Position = s_bottomStart;
            m_top.Position = s_topStart;
            m_bottomTween = Slide(m_bottom, s_bottomEnd, 0.5f, Ease.OutBack).OnComplete(() => Root.Interactable = true);
            m_topTween = Slide(m_top, s_topEnd, 0.5f, Ease.OutBack);
            // Recomputes the price from the current draw count. The explicit RefreshPrice after it
            // is needed because an unchanged price raises no notification, and the dot, which
            // hiding turned off, must be set again.
            m_viewModel.RefreshChouBingCion();
            RefreshPrice(m_viewModel.chouBingCoin);
            m_soldierCardButton.Interactable = m_viewModel.userData.soldiersCardCount > 0;
            m_soldierCardMenu.Active = false;
            RefreshLevelText();
        }
        else
        {
            // Leaves from wherever the bar stands now, and hides the tree only on completion,
            // since hiding it earlier would cut the slide short.
            m_bottomTween = Slide(m_bottom, s_bottomStart, 0.25f, Ease.InBack).OnComplete(() => SetVisible(false));
            m_topTween = Slide(m_top, s_topEnd with { Y = s_topStart.Y }, 0.25f, Ease.InBack);
            // Goes out at once instead of riding down with the bar; the next Show sets it again
            // through RefreshPrice.
            m_chouBingTips.Active = false;
        }
    }

    public Widget SoldierCardMenu => m_soldierCardMenu;

    /// <summary>Opens or closes the card panel.</summary>
    public void OnSoldierCardMenu() => m_soldierCardMenu.Active = !m_soldierCardMenu.Active && m_viewModel.userData.soldiersCardCount > 0;

    public void OnSoldierCardLevel1() => OnSoldierCardLevel(1);
    public void OnSoldierCardLevel2() => OnSoldierCardLevel(2);
    public void OnSoldierCardLevel3() => OnSoldierCardLevel(3);

    /// <summary>Places a card of that tier when the player holds one; a tier with none does nothing.</summary>
    private void OnSoldierCardLevel(int level)
    {
        // The count is checked before the view model is asked, because CallSoliderCard looks for a
        // free cell first: on a full field, an empty tier would otherwise raise the field-full
        // pop-up.
        var data = m_viewModel.userData;
        int held = level switch
        {
            1 => data.soldiersCardCountLevel1,
            2 => data.soldiersCardCountLevel2,
            3 => data.soldiersCardCountLevel3,
            _ => 0,
        };
        if (held > 0)
            m_viewModel.CallSoliderCard(level);
    }

    /// <summary>
    /// The level is the tier from 1 to 3, one above its index in both arrays.
    /// </summary>
    private void ShowTierCount(Text[] counts, int level, int count)
    {
        counts[level - 1].SetText("x{0:D}", count);
        m_cardButtons[level - 1].Interactable = count > 0;
    }

    /// <summary>
    /// Only announces the change of state; the bars leave when Show(false) is called.
    /// </summary>
    public void OnReturn() => Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup, this));

    public void OnMatch() => Messenger.Default.Publish(new ShowViewMessage(ShowViewType.MatchView, 0, this));

    private void OnStartBattleRequest() => Messenger.Default.Publish(new GotoGameStateMessage(GameState.PVESpin, this));

    /// <summary>
    /// Null means only that coins were short. A full field raises FieldFullRequest instead and does
    /// not come through here.
    /// </summary>
    private void OnChouBingRequest(SoldierData? soldier)
    {
        if (soldier == null)
        {
            Play2D(chouBingClickFailClip);
            Messenger.Default.Publish(new ShowResourceWarningDialogMessage(true, this));
            return;
        }
        OnSoldierPlaced(soldier);
        // Rewrites the price and rechecks the dot even if the price stayed the same, when the
        // binding stays silent.
        RefreshPrice(m_viewModel.chouBingCoin);
    }

    /// <summary>
    /// Shared by draws and placed cards. The view model has already added the soldier to the level
    /// by now, so this only announces and celebrates it.
    /// </summary>
    private void OnSoldierPlaced(SoldierData soldier)
    {
        Play2D(chouBingClickOkClip);
        Messenger.Default.Publish(new BingBornMessage(soldier, this));
        callUIEffect.Play();
    }

    /// <summary>
    /// A null or empty clip is silent, so clearing either clip property mutes that sound.
    /// </summary>
    private static void Play2D(string? clip)
    {
        if (!string.IsNullOrEmpty(clip))
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(clip));
    }

    private void RefreshPrice(int price)
    {
        m_chouBingConsume.SetText("{0:D}", price);
        ShowAfford();
    }

    /// <summary>The dot on the draw button and the price's colour say whether the player can pay for a draw.</summary>
    private void ShowAfford()
    {
        // Having exactly the price is enough: at a price of 50, 50 coins light the dot and 49 turn
        // the number red.
        bool afford = m_viewModel.CanAffordChouBing;
        m_chouBingTips.Active = afford;
        m_chouKaText.Color = afford ? Palette.White : Palette.Red;
    }

    private void RefreshLevelText() =>
        m_levelText.SetText("{0} {1:D}", Localization.Current.GetText("main.level", "Level"), m_viewModel.userData.level);

    private void Tick(float deltaTime)
    {
        if (m_unitLevelTips.root.Active)
            m_unitLevelTips.Follow();
        FitCamera();
    }

    /// <summary>Keeps the army camera's picture of the grid between the top panels and the bottom bar, as they stand at rest.</summary>
    private void FitCamera()
    {
        // Skips the frame until there is a camera, a battle zone, a canvas and a bottom bar with a
        // height, as the picture has no edges to fit before that.
        if (CameraSystem.instance is not { } camera || BattleZoneProp.instance is not { } zone || Canvas == null
            || m_bottom.LocalRect.Height <= 0f)
            return;
        float height = Canvas.Size.Y;
        // Adds the way the bar still has to go, so the camera does not follow the slide. At the
        // start its lower edge is -300 + 112 = -188; adding 135 + 300 gives 247, the edge at rest,
        // and the gap makes 259. BattleInfoView's panel decides instead when it reaches lower.
        float top = Math.Max(m_top.LocalRect.Bottom + (s_topEnd.Y - m_top.Position.Y), BattleInfoView.PanelBottom) + FreeGap;
        m_unitLevelTips.keepBelow = top - FreeGap;
        // PlaceCardButton comes first because it may move the button whose edge is read next.
        // Beside the bar the button takes no height from the grid; over it, the higher of the two
        // edges limits the picture.
        float bar = PlaceCardButton() ? m_bottom.LocalRect.Y : Math.Min(m_bottom.LocalRect.Y, m_soldierCardButton.LocalRect.Y);
        float bottom = bar + (s_bottomEnd.Y - m_bottom.Position.Y) - FreeGap;
        // The edges go in as fractions of the canvas height, and the aspect ratio comes from the
        // window's own size.
        camera.FitBattleView(zone, (float)Canvas.WindowWidth / Canvas.WindowHeight, top / height, bottom / height);
    }

    // Canvas units left between the grid's picture and the panels around it.
    private const float FreeGap = 12f;

    // The cards button stands over the bar's left end; where the window leaves room beside the bar
    // (a wide window), it stands there instead, so the grid can come down to the bar itself.
    private static readonly Vector2 s_cardsSize = new(200f, 160f);
    /// <summary>
    /// At 160 high and 180 above the bar's top, the button ends 20 units short of the bar.
    /// </summary>
    private static readonly Vector2 s_cardsOverBar = new(30f, -180f);
    /// <summary>
    /// Comes to x = -212, so the button's right edge is one FreeGap left of the bar. Static fields
    /// are initialised in the order they are written, so s_cardsSize has to stay above this one.
    /// </summary>
    private static readonly Vector2 s_cardsBesideBar = new(-s_cardsSize.X - FreeGap, 40f);
    private bool m_cardsBeside;

    private bool PlaceCardButton()
    {
        // Each side needs 200 + 2 * 12 = 224 free units, a gap on both sides of the button. With
        // the 1020 wide bar that means a canvas at least 1468 wide; without a canvas the button
        // stays over the bar.
        bool beside = Canvas != null && (Canvas.Size.X - m_bottom.LocalRect.Width) * 0.5f >= s_cardsSize.X + 2f * FreeGap;
        // Called every frame through FitCamera, so the button is placed again only when the answer
        // changes.
        if (beside != m_cardsBeside)
        {
            m_cardsBeside = beside;
            m_soldierCardButton.Place(Vector2.Zero, beside ? s_cardsBesideBar : s_cardsOverBar, s_cardsSize);
        }
        return beside;
    }

    private static Tween Slide(Widget bar, Vector2 to, float seconds, Ease ease) =>
        bar.MoveTo(to, seconds).SetEase(ease);
}
