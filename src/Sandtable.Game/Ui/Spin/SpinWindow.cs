using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Ui.Spin;

/// <summary>
/// The pre-battle wheel: eight items round a hub, a pointer that runs to the won slot, the paid
/// and advertisement spins, the start of the battle and the way back. A won item flies from its
/// slot into the modifiers panel and counts when it lands. A boss fight shows only the start.
/// </summary>
public sealed class SpinWindow : CanvasView
{
    public const string ResourcePath = "UI/Spin";

    /// <summary>Extra full turns of a spin.</summary>
    public const float SpinCircleNum = 2f;

    public const float SpinRotDuration = 2.5f;

    /// <summary>Fade-in of the highlight on the won slot once the wheel stops.</summary>
    public const float SpinFlashDuration = 0.2f;

    /// <summary>The won item's copy grows to this, holds, then flies.</summary>
    public const float FlyGrowScale = 1.5f;
    public const float FlyGrowSeconds = 0.25f;
    public const float FlyHoldSeconds = 0.25f;
    public const float FlySeconds = 0.5f;
    public const float FlyEndScale = 0.5f;
    public const float FlyTurn = 1800f;

    /// <summary>The panel's icon swells by this much when an item lands on it.</summary>
    public const float LandPunch = 0.25f;
    public const float LandPunchSeconds = 0.5f;

    /// <summary>Seconds from a spin's start until its item lands on the panel.</summary>
    public const float SpinToLanding = SpinRotDuration + SpinFlashDuration + FlyGrowSeconds + FlyHoldSeconds + FlySeconds;

    /// <summary>Seconds from a spin's start until the window takes the next spin.</summary>
    public const float SpinToReady = SpinRotDuration + SpinFlashDuration + FlyGrowSeconds + FlyHoldSeconds;

    public const float SlideSeconds = 0.3f;
    public const float StartButtonDelay = 0.2f;
    public const float OpenSeconds = 0.5f;

    private const float PanSize = 960f;
    private const float WheelRadius = 300f;
    private const float HubSize = 280f;
    private static readonly Vector2 s_slotSize = new(180f, 190f);

    /// <summary>Where the pointer's tip stands from the hub: on the wheel's rim.</summary>
    private const float PointerRadius = 470f;

    /// <summary>How far the pointer swings when a spin starts, in degrees.</summary>
    public const float PointerShake = -15f;

    /// <summary>How long a won hero stands on its stage before the stage leaves.</summary>
    public const float HeroStageSeconds = 1.25f;

    public const float HeroStageLeaveSeconds = 0.35f;

    /// <summary>Where the wheel group rests, from the screen's centre: under the modifiers panel.</summary>
    public static readonly Vector2 CenterEnd = new(0f, -30f);

    /// <summary>Where the wheel group comes from and goes back to: above the screen.</summary>
    public static readonly Vector2 CenterStart = new(0f, -1500f);

    /// <summary>The start buttons' resting place above their home below the screen's bottom edge.</summary>
    public static readonly Vector2 ButtenEnd = new(0f, -170f);

    /// <summary>The hero stage's home, from the screen's centre: between the wheel and the buttons, clear of both.</summary>
    public static readonly Vector2 HeroStageHome = new(0f, 610f);
    public static readonly Vector2 HeroStageSize = new(560f, 300f);

    /// <summary>A won hero's title floats over its stage, not over the wheel's button.</summary>
    public static readonly Vector2 HeroTipStart = new(0f, 528f);
    public static readonly Vector2 HeroTipEnd = new(0f, 508f);

    private readonly SpinViewModel m_viewModel;
    private readonly Widget m_center;
    private readonly Widget m_spinCenter;
    private readonly Widget m_startBattleTrans;
    private readonly Image m_focusLine;
    private readonly Widget m_pointer;
    private readonly Widget[] m_slots = new Widget[SpinInitData.SlotCount];
    private readonly Image[] m_items = new Image[SpinInitData.SlotCount];
    private readonly Text[] m_itemTips = new Text[SpinInitData.SlotCount];
    private readonly SpinTips[] m_itemTouch = new SpinTips[SpinInitData.SlotCount];
    private readonly Text[] m_rewardTips = new Text[SpinInitData.SlotCount];
    private readonly Text m_consume;
    private readonly Text m_adCount;
    private readonly Button m_adSpinButton;
    private readonly Button m_spinButton;
    private readonly InnerOutlineImage m_spinButtonUIMat;
    private readonly Widget m_flyLayer;
    private readonly Image[] m_spinItemFly = new Image[2];
    private int m_nextFly;
    private readonly SpinBurst m_spinHitBoom;
    private readonly SpinBurst m_spinItemBoom;
    private readonly SpinBurst m_cheerCoinVFX;
    private readonly SpinBurst m_cheerConfettiVFX;
    private BattleType m_spinType;
    private float m_wheelAngle;
    private float m_pointerBase;
    private float m_pointerShake;
    private Tween? m_pointerTween;
    private Tween? m_centerTween;
    private Tween? m_buttonsTween;
    private Routine? m_openWait;
    private Tween? m_punchTween;
    private Widget? m_punched;
    private readonly Widget m_heroUIRoot;
    private readonly ShowUIHero m_showUIHero;
    private Sequence? m_heroSequence;
    private readonly AdReadinessWatch m_adWatch;
    private bool m_videoReady;
    private GetSoldierTips? m_tipsMoved;

    public string? spinOkClip { get; set; } = SoundNames.SpinOk;
    public string? spinOkButtonClip { get; set; } = SoundNames.SpinOkButton;
    public string? spinFailClip { get; set; } = SoundNames.SpinFail;
    public string? spinOverClip { get; set; } = SoundNames.SpinOver;
    public string? rewardOverClip { get; set; } = SoundNames.RewardOver;
    public string? showAudio { get; set; } = SoundNames.SpinShow;
    public string? hideAudio { get; set; } = SoundNames.SpinHide;

    /// <summary>Played when a won hero steps onto its stage (none when empty).</summary>
    public string? heroUIShowClip { get; set; } = SoundNames.BingBorn;

    /// <summary>Easing of the wheel's turn.</summary>
    public Ease spinAnimCurve { get; set; } = Ease.OutCubic;

    public UiColor spinConsumeColorYes { get; set; } = Palette.DeepBlue;
    public UiColor spinConsumeColorNo { get; set; } = Palette.Red;

    public SpinWindow(IGameDataService? gameDataService, IUserDataService userDataService, ILevelService levelService,
        IThirdPartSDKService? thirdPartSDKService, IReadOnlyList<SpinItemType>? directorSpinType = null, UiCanvas? canvas = null)
        : base(canvas)
    {
        m_viewModel = new SpinViewModel(gameDataService, userDataService, levelService, thirdPartSDKService, directorSpinType);

        // The wheel between the modifier strip and the buttons needs the full reference height.
        Root.MinLayoutHeight = UiCanvas.ReferenceHeight;
        Root.Add(Panel.Backdrop()).Alpha = 0.55f;
        m_center = Root.Add(new Widget("center"));
        m_center.Place(new Vector2(0.5f, 0.5f), CenterEnd, new Vector2(PanSize + 40f, PanSize + 40f));

        m_spinCenter = m_center.Add(new Widget("spinCenter"));
        m_spinCenter.Stretch();
        var pan = m_spinCenter.Add(new Image("PanTransform") { Shape = ImageShape.Circle, Color = Palette.DeepBlue, LineWidth = 14f, LineColor = Palette.Gold, Shadow = true });
        pan.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanSize, PanSize));
        m_focusLine = m_spinCenter.Add(new Image("FocusLine") { Shape = ImageShape.RoundedRect, CornerRadius = 36f, Color = UiColor.White with { A = 0 }, LineWidth = 10f, LineColor = UiColor.White with { A = 0 } });
        m_focusLine.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, s_slotSize + new Vector2(20f, 20f));
        for (int i = 0; i < SpinInitData.SlotCount; i++)
        {
            int d = i + 1;
            // A card per slot: picture, value and a two-line description, all inside the card so no
            // label reaches the rim or the next slot.
            var slot = m_spinCenter.Add(new Widget($"Slot{d}"));
            slot.Place(new Vector2(0.5f, 0.5f), SlotOffset(i, 0f), s_slotSize);
            m_slots[i] = slot;
            slot.Add(new Image($"SlotBack{d}") { Shape = ImageShape.RoundedRect, CornerRadius = 30f, Color = Palette.Parchment, LineWidth = 4f, LineColor = Palette.GoldDark }).Stretch();
            m_items[i] = slot.Add(Image.ForIcon(UiIcon.Spin, 0, $"SpinItem{d}"));
            m_items[i].Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(62f, 62f));
            m_itemTouch[i] = m_items[i].Add(new SpinTips(SpinItemType.JinBi));
            m_itemTips[i] = slot.Add(new Text("", $"SpinItemTips{d}") { FontSize = UiStyle.BodySize, Color = Palette.Ink });
            m_itemTips[i].Place(new Vector2(0.5f, 0f), new Vector2(0f, 66f), new Vector2(150f, 40f));
            m_rewardTips[i] = slot.Add(new Text("", $"rewardTips{d}") { FontSize = 30f, Color = Palette.InkSoft, Wrap = true });
            // Two lines at the least type size still fit a small window's card.
            m_rewardTips[i].Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(156f, 78f));
        }
        m_pointer = m_spinCenter.Add(new Image("ZhiZhen") { Shape = ImageShape.Circle, Color = Palette.Red, LineWidth = 8f, LineColor = Palette.GoldLight, Shadow = true });
        m_pointer.Place(new Vector2(0.5f, 0.5f), PointOnCircle(0f, PointerRadius), new Vector2(56f, 56f));
        var hub = m_spinCenter.Add(new Image("ZhiZhenBKTransform") { Shape = ImageShape.Circle, Color = Palette.Gold, LineWidth = 6f, LineColor = Palette.GoldDark });
        hub.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HubSize, HubSize));

        m_spinButton = hub.Add(new Button("", ButtonLook.Primary, "SpinButton"));
        m_spinButton.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -28f), new Vector2(220f, 100f));
        m_spinButton.Label.SetKey("ui.spin");
        m_spinButton.Clicked += m_viewModel.OnSpin;
        // The button breathes to draw the eye while a spin can be had.
        m_spinButtonUIMat = m_spinButton.Add(new InnerOutlineImage("spinButtonUIMat") { Color = Palette.White, CornerRadius = m_spinButton.CornerRadius });
        m_spinButtonUIMat.Stretch();
        var gem = hub.Add(Image.ForIcon(UiIcon.Gem, 0, "SpinGemIcon"));
        gem.Place(new Vector2(0.5f, 0.5f), new Vector2(-46f, 64f), new Vector2(52f, 52f));
        m_consume = hub.Add(new Text("", "spinCousume") { FontSize = UiStyle.HeadingSize, Color = spinConsumeColorYes, Align = TextAlign.Left });
        m_consume.Place(new Vector2(0.5f, 0.5f), new Vector2(44f, 64f), new Vector2(100f, 60f));

        // The start buttons wait just below the screen's bottom edge and slide up into view.
        var buttonsHome = Root.Add(new Widget("startBattleHome"));
        buttonsHome.AnchorMin = buttonsHome.AnchorMax = new Vector2(0.5f, 1f);
        buttonsHome.Pivot = new Vector2(0.5f, 0f);
        buttonsHome.Size = new Vector2(1000f, 160f);
        m_startBattleTrans = buttonsHome.Add(new Widget("startBattleTrans"));
        m_startBattleTrans.Stretch();
        var back = m_startBattleTrans.Add(new Button("", ButtonLook.Secondary, "SpinBackButton"));
        back.Label.SetKey("ui.back");
        back.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(250f, UiStyle.ButtonHeight));
        back.Clicked += OnBack;
        m_adSpinButton = m_startBattleTrans.Add(new Button("", ButtonLook.Secondary, "ADSpinButton"));
        m_adSpinButton.Label.SetKey("ui.watchAd");
        m_adSpinButton.Place(new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), new Vector2(280f, UiStyle.ButtonHeight));
        m_adSpinButton.Clicked += DoADSpin;
        // The spins a video still gives, on a badge like the other counters' rather than loose on the button's rim.
        var adBadge = m_adSpinButton.Add(new Image("adSpinBadge") { Shape = ImageShape.Circle, Color = Palette.Red, LineWidth = 4f, LineColor = Palette.White });
        adBadge.Place(new Vector2(1f, 0f), new Vector2(22f, -34f), new Vector2(64f, 64f));
        m_adCount = adBadge.Add(new Text("", "adSpinCount") { FontSize = UiStyle.SmallSize, Color = Palette.White });
        m_adCount.Stretch(6f);
        // Known to play scripts and tests by this name.
        var start = m_startBattleTrans.Add(new Button("", ButtonLook.Confirm, "SpinStartButton"));
        start.Label.SetKey("ui.startBattle");
        start.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(320f, UiStyle.ButtonHeight));
        start.Clicked += m_viewModel.OnStartWar;

        // A won hero is presented on a stage below the wheel; the host draws the posing model inside it.
        m_heroUIRoot = Root.Add(new Widget("heroUIRoot") { Active = false, BlocksRaycasts = false });
        m_heroUIRoot.Place(new Vector2(0.5f, 0.5f), HeroStageHome, HeroStageSize);
        var glow = m_heroUIRoot.Add(new Image("heroUIGlow") { Shape = ImageShape.RoundedRect, CornerRadius = 48f, Color = Palette.Parchment, LineWidth = 10f, LineColor = Palette.Gold, Shadow = true });
        glow.Stretch();
        var heroStage = m_heroUIRoot.Add(new Widget("heroUIRT") { BlocksRaycasts = false });
        // The model stands in the card's lower part; the hero's title floats in the strip above it.
        heroStage.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(HeroStageSize.X - 40f, HeroStageSize.Y - 110f));
        m_showUIHero = ShowUIHero.ForHeroes(gameDataService, Context.GetApplicationContext().GetService<ISoldierLooks>());
        m_showUIHero.stage = heroStage;

        m_cheerCoinVFX = Root.Add(new SpinBurst("cheerCoinVFX", _ => Image.ForIcon(UiIcon.Coin, 0), 14, 900f, 0.9f, 1800f, 11));
        SizeBits(m_cheerCoinVFX, 56f);
        m_cheerConfettiVFX = Root.Add(new SpinBurst("cheerConfettiVFX", Confetti, 28, 1000f, 1.1f, 1400f, 13));
        SizeBits(m_cheerConfettiVFX, 22f);
        m_spinHitBoom = Root.Add(new SpinBurst("spinHitBoom", i => Spark(i, Palette.GoldLight), 16, 700f, 0.45f, 0f, 17));
        SizeBits(m_spinHitBoom, 20f);

        // The won item flies above every screen, the modifiers panel included, and bursts there.
        m_flyLayer = new Widget("spinFlyLayer") { BlocksRaycasts = false, Active = false };
        m_flyLayer.Stretch();
        (Canvas?.Root ?? Root).Add(m_flyLayer);
        for (int i = 0; i < m_spinItemFly.Length; i++)
        {
            var fly = m_flyLayer.Add(Image.ForIcon(UiIcon.Spin, 0, i == 0 ? "SpinItemFly" : "SpinItemFly" + (i + 1)));
            fly.AnchorMin = fly.AnchorMax = Vector2.Zero;
            fly.Size = new Vector2(84f, 84f);
            fly.Active = false;
            m_spinItemFly[i] = fly;
        }
        m_spinItemBoom = m_flyLayer.Add(new SpinBurst("spinItemBoom", i => Spark(i, Palette.White), 18, 650f, 0.5f, 0f, 19));
        SizeBits(m_spinItemBoom, 22f);

        var bindings = new BindingSet<SpinWindow, SpinData>(this, m_viewModel.spinData);
        bindings.Bind(nameof(SpinData.spinConsumeGem), data => data.spinConsumeGem, price =>
        {
            m_consume.SetText("{0:D}", price);
            ShowGemPrice();
        });
        var user = new BindingSet<SpinWindow, UserData>(this, m_viewModel.userData);
        user.Bind(nameof(UserData.adSpinCount), data => data.adSpinCount, count => m_adCount.SetText("+{0:D}", count));
        user.Bind(nameof(UserData.gem), data => data.gem, _ => ShowGemPrice());
        var requests = new BindingSet<SpinWindow, SpinViewModel>(this, m_viewModel);
        requests.BindInteraction(m_viewModel.InitSpinRequeset, (data, done) => { OnSpinInit(data); done(); });
        requests.BindInteraction(m_viewModel.SpinRequest, (item, done) => { OnSpinRequest(item); done(); });
        requests.BindInteraction(m_viewModel.ChouBingRequest, (soldier, done) => { OnChouBingRequest(soldier); done(); });
        requests.BindInteraction(m_viewModel.FieldFullRequest, (_, done) => { MessageErrorFull.instance?.NewTips(); done(); });
        Own(Messenger.Default.Subscribe<ADSpinMessage>(OnADSpin));
        Root.Add(new FrameTicker(Tick));
        Func<bool> ready = thirdPartSDKService == null ? static () => false : thirdPartSDKService.HasRewardedVideo;
        m_adWatch = Root.Add(new AdReadinessWatch(ready, OnVideoReadiness));
    }

    public SpinViewModel ViewModel => m_viewModel;

    /// <summary>The posing model of a won hero and the stage it stands on.</summary>
    public ShowUIHero UIHero => m_showUIHero;

    public Widget HeroStage => m_heroUIRoot;

    /// <summary>The wheel group, which slides in from above.</summary>
    public Widget CenterGroup => m_center;

    /// <summary>The back, advertisement and start buttons, which slide up from below.</summary>
    public Widget StartBattleTrans => m_startBattleTrans;

    public Button ADSpinButton => m_adSpinButton;

    /// <summary>The spin button's breathing glow and its material.</summary>
    public InnerOutlineImage SpinButtonGlow => m_spinButtonUIMat;

    /// <summary>The copies of won items, flying or waiting.</summary>
    public IReadOnlyList<Image> SpinItemFly => m_spinItemFly;

    public SpinBurst SpinHitBoom => m_spinHitBoom;

    public SpinBurst SpinItemBoom => m_spinItemBoom;

    public SpinBurst CheerCoinVFX => m_cheerCoinVFX;

    public SpinBurst CheerConfettiVFX => m_cheerConfettiVFX;

    /// <summary>The wheel's turn in degrees, counter-clockwise on the screen; a spin turns it clockwise, to negative angles.</summary>
    public float WheelAngle => m_wheelAngle;

    /// <summary>The pointer's angle from the top in degrees, counter-clockwise: its base for this spin plus the running swing.</summary>
    public float PointerAngle => m_pointerBase + m_pointerShake;

    /// <summary>The running swing of the pointer about its base, in degrees.</summary>
    public float PointerSwing => m_pointerShake;

    /// <summary>The slot nearest the pointer.</summary>
    public int SlotUnderPointer
    {
        get
        {
            float slot = (m_wheelAngle - PointerAngle) / 45f;
            return ((int)MathF.Round(slot) % SpinInitData.SlotCount + SpinInitData.SlotCount) % SpinInitData.SlotCount;
        }
    }

    /// <summary>Where a turn ends so that slot <paramref name="index"/> stops under the pointer.</summary>
    public static float WheelEndAngle(float offset, float circles, int index) => -(offset + 360f * circles + 360f - 45f * index);

    public void Show(bool show, BattleType spinType)
    {
        m_centerTween?.Kill();
        m_buttonsTween?.Kill();
        m_openWait?.Stop();
        if (!show)
        {
            m_centerTween = Slide(m_center, CenterStart, 0f, Ease.InBack);
            Play(hideAudio);
            m_openWait = Root.After(SlideSeconds, () =>
            {
                SetVisible(false);
                m_cheerCoinVFX.Stop();
                m_cheerConfettiVFX.Stop();
                HideHeroStage();
            });
            return;
        }
        m_spinType = spinType;
        m_viewModel.OnSpinInit(spinType);
        SetVisible(true);
        Root.Interactable = false;
        m_center.Position = CenterStart;
        m_startBattleTrans.Position = Vector2.Zero;
        Play(showAudio);
        bool boss = spinType == BattleType.Boss;
        m_spinCenter.Active = !boss;
        m_adWatch.Reset();
        m_adWatch.Poll();
        m_adSpinButton.Active = !boss && m_videoReady;
        if (boss)
        {
            m_center.Position = CenterEnd;
            m_startBattleTrans.Position = ButtenEnd;
        }
        else
        {
            m_centerTween = Slide(m_center, CenterEnd, 0f, Ease.OutBack);
            m_buttonsTween = Slide(m_startBattleTrans, ButtenEnd, StartButtonDelay, Ease.OutBack);
        }
        m_openWait = Root.After(OpenSeconds, () =>
        {
            Root.Interactable = true;
            if (m_spinType == BattleType.PVE)
                m_viewModel.DoFreeSpin();
            m_adSpinButton.Interactable = m_viewModel.HasADSpin;
            HideHeroStage();
        });
    }

    // The advertisement spin is offered only while a video is ready, and never before a boss.
    private void OnVideoReadiness(bool ready)
    {
        m_videoReady = ready;
        m_adSpinButton.Active = ready && m_spinType != BattleType.Boss;
    }

    public void DoADSpin() => m_viewModel.TakeADSpin(this);

    public void OnADSpin(ADSpinMessage message)
    {
        if (m_viewModel.OnADSpinPaid())
            m_adSpinButton.Interactable = m_viewModel.HasADSpin;
    }

    public void OnBack()
    {
        if (m_spinType == BattleType.PVE)
            Messenger.Default.Publish(new GotoGameStateMessage(GameState.Battle, false, this));
        else
            Messenger.Default.Publish(new GotoGameStateMessage(GameState.Startup, this));
    }

    /// <summary>A won hero joins the field and, for a moment, poses on its stage before the stage flies off.</summary>
    public void OnChouBingRequest(SoldierData soldier)
    {
        Messenger.Default.Publish(new BingBornMessage(soldier, this));
        m_heroSequence?.Kill();
        m_showUIHero.Show(soldier.type, soldier.level, 0f);
        m_heroUIRoot.Active = true;
        m_heroUIRoot.Scale = Vector2.One;
        m_heroUIRoot.Position = HeroStageHome;
        m_heroUIRoot.BringToFront();
        Play(heroUIShowClip);
        var stage = m_heroUIRoot;
        m_heroSequence = stage.Sequence();
        m_heroSequence.AppendInterval(HeroStageSeconds);
        m_heroSequence.Append(stage.MoveTo(CenterStart, HeroStageLeaveSeconds).SetEase(Ease.InBack));
        m_heroSequence.AppendCallback(HideHeroStage);
    }

    protected override void OnVisibleChanged(bool visible)
    {
        base.OnVisibleChanged(visible);
        // The base hides the window before this one's widgets are made.
        if (m_flyLayer is null)
            return;
        m_flyLayer.Active = visible;
        if (visible)
            m_flyLayer.BringToFront();
        MoveHeroTips(visible);
    }

    protected override void OnDispose()
    {
        MoveHeroTips(false);
        m_flyLayer.Destroy();
        base.OnDispose();
    }

    // While the wheel is up, a won hero's floating title stays over the hero's own stage.
    private void MoveHeroTips(bool spin)
    {
        if (spin && m_tipsMoved == null && GetSoldierTips.instance is { } tips)
        {
            m_tipsMoved = tips;
            tips.HoldPath((HeroTipStart, HeroTipEnd));
        }
        else if (!spin && m_tipsMoved != null)
        {
            m_tipsMoved.HoldPath(null);
            m_tipsMoved = null;
        }
    }

    private void HideHeroStage()
    {
        m_heroSequence?.Kill();
        m_heroSequence = null;
        m_showUIHero.Hide();
        m_heroUIRoot.Active = false;
        m_heroUIRoot.Position = HeroStageHome;
    }

    private void OnSpinInit(SpinInitData data)
    {
        m_wheelAngle = 0f;
        m_pointerBase = 0f;
        m_pointerShake = 0f;
        m_pointerTween?.Kill();
        PlaceWheel();
        m_focusLine.Color = UiColor.White with { A = 0 };
        m_focusLine.LineColor = UiColor.White with { A = 0 };
        // The reward panel beside the wheel lists the kinds this wheel can give.
        (Data as SpinRewardView)?.InitSpin(data);
        for (int i = 0; i < SpinInitData.SlotCount; i++)
        {
            var item = data.items[i];
            m_items[i].IconVariant = (int)item.type;
            m_itemTouch[i].type = item.type;
            m_itemTips[i].SetText(item.tips ?? "");
            string key = SpinTexts.DescriptionKey(item.type);
            if (key.Length > 0)
                m_rewardTips[i].SetKey(key);
            else
                m_rewardTips[i].SetText("");
        }
        m_spinButtonUIMat.prop.StartInnerBreath(true);
    }

    private void OnSpinRequest(SpinItem? item)
    {
        if (item == null)
        {
            Play(spinFailClip);
            return;
        }
        m_wheelAngle %= 360f;
        float offset = Sandtable.Engine.Rng.Shared.Range(-22.4f, 22.4f);
        m_pointerBase = -offset;
        int won = item.index;
        Image fly = m_spinItemFly[m_nextFly];
        m_nextFly = (m_nextFly + 1) % m_spinItemFly.Length;
        fly.IconVariant = m_items[won].IconVariant;
        fly.Size = m_items[won].Size;
        m_focusLine.Color = UiColor.White with { A = 0 };
        m_focusLine.LineColor = UiColor.White with { A = 0 };
        Root.Interactable = false;

        m_spinHitBoom.Play(CanvasPoint(m_spinButton));
        Play(spinOkClip);
        Play(spinOkButtonClip);
        m_pointerTween = m_pointer.Punch("shake", o => { m_pointerShake = o.X; PlaceWheel(); }, new Vector3(PointerShake, 0f, 0f), 1.5f, 10, 1f)
            .OnComplete(() => { m_pointerShake = 0f; PlaceWheel(); });
        PlaceWheel();

        float end = WheelEndAngle(offset, SpinCircleNum, won);
        var seq = Root.Sequence();
        seq.AppendCallback(() => m_spinButtonUIMat.prop.StartInnerBreath(false));
        seq.Append(Root.Animate("wheelAngle", () => m_wheelAngle, a => { m_wheelAngle = a; PlaceWheel(); }, end, SpinRotDuration).SetEase(spinAnimCurve));
        seq.AppendCallback(() =>
        {
            Play(spinOverClip);
            if (item.type == SpinItemType.JinBi)
                m_cheerCoinVFX.Play(CanvasPoint(m_items[won]));
            else if (item.type == SpinItemType.ZhaoMuQi)
                m_cheerConfettiVFX.Play(CanvasPoint(m_items[won]));
            m_focusLine.Position = m_slots[won].Position;
        });
        seq.Append(m_focusLine.Animate("lineAlpha", () => (float)m_focusLine.LineColor.A, a =>
        {
            m_focusLine.LineColor = UiColor.White with { A = (byte)a };
            m_focusLine.Color = UiColor.White with { A = (byte)(a * 0.25f) };
        }, 255f, SpinFlashDuration));
        seq.AppendCallback(() =>
        {
            fly.Position = CanvasPoint(m_items[won]);
            fly.Rotation = m_items[won].Rotation;
            fly.Scale = m_items[won].Scale;
            fly.Active = true;
            fly.BringToFront();
            m_flyLayer.BringToFront();
        });
        seq.Append(fly.ScaleTo(new Vector2(FlyGrowScale), FlyGrowSeconds));
        seq.AppendInterval(FlyHoldSeconds);
        seq.AppendCallback(() =>
        {
            Root.Interactable = true;
            m_spinButtonUIMat.prop.StartInnerBreath(true);
        });
        Widget? target = RewardPanel?.GetSpinIcon(item.type);
        Vector2 landing = target != null ? CanvasPoint(target) : CanvasPoint(m_items[won]);
        seq.Append(fly.MoveTo(landing, FlySeconds));
        seq.Join(fly.ScaleTo(new Vector2(FlyEndScale), FlySeconds));
        seq.Join(fly.RotateTo(FlyTurn, FlySeconds));
        seq.AppendCallback(() => Land(item, fly, target));
    }

    /// <summary>The won item reaches the panel: it counts now, bursts on the panel's icon and the icon swells.</summary>
    private void Land(SpinItem item, Image fly, Widget? icon)
    {
        m_viewModel.ValidSpinItem(item);
        fly.Active = false;
        m_spinItemBoom.Play(icon != null ? CanvasPoint(icon) : fly.Position);
        Play(rewardOverClip);
        if (icon == null)
            return;
        m_punchTween?.Kill();
        if (m_punched != null)
            m_punched.Scale = Vector2.One;
        m_punched = icon;
        icon.Scale = Vector2.One;
        m_punchTween = icon.PunchScale(new Vector2(LandPunch), LandPunchSeconds)
            .OnComplete(() => icon.Scale = Vector2.One);
    }

    private SpinRewardView? RewardPanel => Data as SpinRewardView;

    // The slots ride round the hub with the wheel's turn; the pointer swings on the rim above them.
    private void PlaceWheel()
    {
        for (int i = 0; i < SpinInitData.SlotCount; i++)
            m_slots[i].Position = SlotOffset(i, m_wheelAngle);
        m_pointer.Position = PointOnCircle(PointerAngle, PointerRadius);
    }

    private void Tick(float deltaTime)
    {
        m_showUIHero.Update(deltaTime);
    }

    private void ShowGemPrice() => m_consume.Color = m_viewModel.CanPayGemSpin ? spinConsumeColorYes : spinConsumeColorNo;

    private Vector2 CanvasPoint(Widget widget)
    {
        Canvas?.Layout();
        return widget.CanvasRect.Center;
    }

    private static Tween Slide(Widget widget, Vector2 to, float delay, Ease ease) =>
        widget.MoveTo(to, SlideSeconds).SetEase(ease).SetDelay(delay);

    private static void Play(string? clip)
    {
        if (!string.IsNullOrEmpty(clip))
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(clip));
    }

    private static readonly UiColor[] s_confetti =
    [
        Palette.Red, Palette.Gold, Palette.BlueLight, Palette.Green, UiColor.Hex(0xCA79F3), Palette.White,
    ];

    private static Image Confetti(int i) => new() { Shape = ImageShape.Rect, Color = s_confetti[i % s_confetti.Length] };

    private static Image Spark(int i, UiColor color) => new() { Shape = ImageShape.Circle, Color = i % 3 == 0 ? Palette.Gold : color };

    private static void SizeBits(SpinBurst burst, float size)
    {
        for (int i = 0; i < burst.Children.Count; i++)
            burst.Children[i].Size = new Vector2(size, i % 2 == 0 ? size : size * 0.6f);
    }

    /// <summary>
    /// Slot <paramref name="slot"/>'s place with the wheel turned by <paramref name="wheelAngle"/> degrees: the slots
    /// follow each other clockwise from the top, so slot i stands at wheel angle − 45 × i.
    /// </summary>
    public static Vector2 SlotOffset(int slot, float wheelAngle) => PointOnCircle(wheelAngle - 360f * slot / SpinInitData.SlotCount, WheelRadius);

    // Angles in degrees from the top, counter-clockwise as the wheel's own; the screen's y points down.
    private static Vector2 PointOnCircle(float degrees, float radius)
    {
        float angle = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(angle) * radius, -MathF.Cos(angle) * radius);
    }
}
