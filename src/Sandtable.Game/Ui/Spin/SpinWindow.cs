using System.Numerics;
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
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Ui.Spin;

/// <summary>
/// The pre-battle wheel: eight items round a hub, a pointer that runs to the won slot, the paid
/// and advertisement spins, the start of the battle and the way back. A boss fight shows only the start.
/// </summary>
public sealed class SpinWindow : CanvasView
{
    public const string ResourcePath = "UI/Spin";

    /// <summary>Extra full turns of a spin.</summary>
    public const float SpinCircleNum = 2f;

    public const float SpinRotDuration = 2.5f;

    private const float WheelRadius = 330f;

    /// <summary>Where the pointer's tip stands from the hub: on the wheel's rim.</summary>
    private const float PointerRadius = 452f;

    /// <summary>How far the pointer swings when a spin starts, in degrees.</summary>
    public const float PointerShake = -15f;

    /// <summary>How long a won hero stands on its stage before the stage leaves.</summary>
    public const float HeroStageSeconds = 1.25f;

    public const float HeroStageLeaveSeconds = 0.35f;

    /// <summary>The hero stage's home, and where it leaves to: off the top, where the wheel comes from.</summary>
    public static readonly Vector2 HeroStageHome = new(0f, 200f);
    public static readonly Vector2 CenterStart = new(0f, -1500f);

    private readonly SpinViewModel m_viewModel;
    private readonly IUserDataService m_userDataService;
    private readonly Widget m_center;
    private readonly Widget m_spinCenter;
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
    private BattleType m_spinType;
    private float m_wheelAngle;
    private float m_pointerBase;
    private float m_pointerShake;
    private Tween? m_pointerTween;
    private Tween? m_showTween;
    private readonly Widget m_heroUIRoot;
    private readonly ShowUIHero m_showUIHero;
    private Sequence? m_heroSequence;
    private readonly AdReadinessWatch m_adWatch;
    private bool m_videoReady;

    /// <summary>Played when a won hero steps onto its stage (none when empty).</summary>
    public string? heroUIShowClip { get; set; } = SoundNames.BingBorn;

    public SpinWindow(IGameDataService? gameDataService, IUserDataService userDataService, ILevelService levelService,
        IThirdPartSDKService? thirdPartSDKService, IReadOnlyList<SpinItemType>? directorSpinType = null, UiCanvas? canvas = null)
        : base(canvas)
    {
        m_userDataService = userDataService;
        m_viewModel = new SpinViewModel(gameDataService, userDataService, levelService, thirdPartSDKService, directorSpinType);

        // The wheel between the modifier strip and the buttons needs the full reference height.
        Root.MinLayoutHeight = UiCanvas.ReferenceHeight;
        Root.Add(Panel.Backdrop()).Alpha = 0.55f;
        m_center = Root.Add(new Widget("center"));
        m_center.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(1000f, 1000f));

        m_spinCenter = m_center.Add(new Widget("spinCenter"));
        m_spinCenter.Stretch();
        var pan = m_spinCenter.Add(new Image("PanTransform") { Shape = ImageShape.Circle, Color = Palette.DeepBlue, LineWidth = 14f, LineColor = Palette.Gold, Shadow = true });
        pan.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 900f));
        m_focusLine = m_spinCenter.Add(new Image("FocusLine") { Shape = ImageShape.Ring, Color = UiColor.White with { A = 0 }, LineWidth = 12f });
        m_focusLine.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
        for (int i = 0; i < SpinInitData.SlotCount; i++)
        {
            int d = i + 1;
            var slot = m_spinCenter.Add(new Widget($"Slot{d}"));
            slot.Place(new Vector2(0.5f, 0.5f), SlotOffset(i, 0f), new Vector2(200f, 200f));
            m_slots[i] = slot;
            slot.Add(new Image($"SlotBack{d}") { Shape = ImageShape.Circle, Color = Palette.Parchment, LineWidth = 4f, LineColor = Palette.GoldDark }).Stretch();
            m_items[i] = slot.Add(Image.ForIcon(UiIcon.Spin, 0, $"SpinItem{d}"));
            m_items[i].Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(100f, 100f));
            m_itemTouch[i] = m_items[i].Add(new SpinTips(SpinItemType.JinBi));
            m_itemTips[i] = slot.Add(new Text("", $"SpinItemTips{d}") { FontSize = UiStyle.BodySize, Color = Palette.Ink });
            m_itemTips[i].Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(180f, 60f));
            m_rewardTips[i] = slot.Add(new Text("", $"rewardTips{d}") { FontSize = 26f, Color = Palette.White, Outline = true });
            m_rewardTips[i].Place(new Vector2(0.5f, 1f), new Vector2(0f, 44f), new Vector2(240f, 44f));
        }
        m_pointer = m_spinCenter.Add(new Image("ZhiZhen") { Shape = ImageShape.Circle, Color = Palette.Red, LineWidth = 8f, LineColor = Palette.GoldLight, Shadow = true });
        m_pointer.Place(new Vector2(0.5f, 0.5f), PointOnCircle(0f, PointerRadius), new Vector2(64f, 64f));
        var hub = m_spinCenter.Add(new Image("ZhiZhenBKTransform") { Shape = ImageShape.Circle, Color = Palette.Gold, LineWidth = 6f, LineColor = Palette.GoldDark });
        hub.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));

        m_spinButton = hub.Add(new Button("", ButtonLook.Primary, "SpinButton"));
        m_spinButton.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(240f, 110f));
        m_spinButton.Label.SetKey("ui.spin");
        m_spinButton.Clicked += m_viewModel.OnSpin;
        var gem = hub.Add(Image.ForIcon(UiIcon.Gem, 0, "SpinGemIcon"));
        gem.Place(new Vector2(0.5f, 0.5f), new Vector2(-50f, 70f), new Vector2(56f, 56f));
        m_consume = hub.Add(new Text("", "spinCousume") { FontSize = UiStyle.HeadingSize, Color = Palette.DeepBlue, Align = TextAlign.Left });
        m_consume.Place(new Vector2(0.5f, 0.5f), new Vector2(50f, 70f), new Vector2(110f, 64f));

        var buttons = Root.Add(new Widget("startBattleTrans"));
        buttons.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 160f));
        var back = buttons.Add(new Button("", ButtonLook.Secondary, "SpinBackButton"));
        back.Label.SetKey("ui.back");
        back.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(250f, UiStyle.ButtonHeight));
        back.Clicked += OnBack;
        m_adSpinButton = buttons.Add(new Button("", ButtonLook.Secondary, "ADSpinButton"));
        m_adSpinButton.Label.SetKey("ui.watchAd");
        m_adSpinButton.Place(new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), new Vector2(280f, UiStyle.ButtonHeight));
        m_adSpinButton.Clicked += DoADSpin;
        m_adCount = m_adSpinButton.Add(new Text("", "adSpinCount") { FontSize = UiStyle.SmallSize, Color = Palette.GoldLight, Outline = true });
        m_adCount.Place(new Vector2(1f, 0f), new Vector2(10f, -20f), new Vector2(90f, 50f));
        var start = buttons.Add(new Button("", ButtonLook.Confirm, "SpinStartButton"));
        start.Label.SetKey("ui.startBattle");
        start.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(320f, UiStyle.ButtonHeight));
        start.Clicked += m_viewModel.OnStartWar;

        // A won hero is presented on a stage over the wheel; the host draws the posing model inside it.
        m_heroUIRoot = Root.Add(new Widget("heroUIRoot") { Active = false, BlocksRaycasts = false });
        m_heroUIRoot.Place(new Vector2(0.5f, 0.5f), HeroStageHome, new Vector2(480f, 520f));
        var glow = m_heroUIRoot.Add(new Image("heroUIGlow") { Shape = ImageShape.Circle, Color = Palette.Parchment, LineWidth = 12f, LineColor = Palette.Gold, Shadow = true });
        glow.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(470f, 470f));
        var heroStage = m_heroUIRoot.Add(new Widget("heroUIRT") { BlocksRaycasts = false });
        heroStage.Stretch();
        m_showUIHero = ShowUIHero.ForHeroes(gameDataService, Context.GetApplicationContext().GetService<ISoldierLooks>());
        m_showUIHero.stage = heroStage;

        var bindings = new BindingSet<SpinWindow, SpinData>(this, m_viewModel.spinData);
        bindings.Bind(nameof(SpinData.spinConsumeGem), data => data.spinConsumeGem, price => m_consume.SetText("{0:D}", price));
        var user = new BindingSet<SpinWindow, UserData>(this, m_viewModel.userData);
        user.Bind(nameof(UserData.adSpinCount), data => data.adSpinCount, count => m_adCount.SetText("+{0:D}", count));
        var requests = new BindingSet<SpinWindow, SpinViewModel>(this, m_viewModel);
        requests.BindInteraction(m_viewModel.InitSpinRequeset, (data, done) => { OnSpinInit(data); done(); });
        requests.BindInteraction(m_viewModel.SpinRequest, (item, done) => { OnSpinRequest(item); done(); });
        requests.BindInteraction(m_viewModel.ChouBingRequest, (soldier, done) => { OnChouBingRequest(soldier); done(); });
        Own(Messenger.Default.Subscribe<ADSpinMessage>(OnADSpin));
        Root.Add(new FrameTicker(Tick));
        Func<bool> ready = thirdPartSDKService == null ? static () => false : thirdPartSDKService.HasRewardedVideo;
        m_adWatch = Root.Add(new AdReadinessWatch(ready, OnVideoReadiness));
    }

    public SpinViewModel ViewModel => m_viewModel;

    /// <summary>The posing model of a won hero and the stage it stands on.</summary>
    public ShowUIHero UIHero => m_showUIHero;

    public Widget HeroStage => m_heroUIRoot;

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
        m_showTween?.Kill();
        if (!show)
        {
            m_showTween = Tweens.To(() => m_center.Scale, s => m_center.Scale = s, Vector2.Zero, 0.3f).SetEase(Ease.InBack)
                .OnComplete(() =>
                {
                    SetVisible(false);
                    HideHeroStage();
                });
            return;
        }
        m_spinType = spinType;
        m_viewModel.OnSpinInit(spinType);
        SetVisible(true);
        Root.Interactable = false;
        bool boss = spinType == BattleType.Boss;
        m_spinCenter.Active = !boss;
        m_adWatch.Reset();
        m_adWatch.Poll();
        m_adSpinButton.Active = !boss && m_videoReady;
        m_center.Scale = boss ? Vector2.One : Vector2.Zero;
        m_showTween = Tweens.To(() => m_center.Scale, s => m_center.Scale = s, Vector2.One, boss ? 0f : 0.3f).SetEase(Ease.OutBack);
        Tweens.Delay(0.5f).OnComplete(() =>
        {
            Root.Interactable = true;
            if (m_spinType == BattleType.PVE)
                m_viewModel.DoFreeSpin();
            m_adSpinButton.Interactable = m_viewModel.userData.adSpinCount > 0;
            HideHeroStage();
        });
    }

    // The advertisement spin is offered only while a video is ready, and never before a boss.
    private void OnVideoReadiness(bool ready)
    {
        m_videoReady = ready;
        m_adSpinButton.Active = ready && m_spinType != BattleType.Boss;
    }

    public void DoADSpin()
    {
        if (m_userDataService.GetVIP())
            OnADSpin(new ADSpinMessage(this));
        else
            Messenger.Default.Publish(new ShowRewardAD(ADType.ADSpin, 0, 0, ThirdPartSDK.adSceneZhuanPan, this));
    }

    public void OnADSpin(ADSpinMessage message)
    {
        int count = m_viewModel.userData.adSpinCount;
        if (count <= 0)
            return;
        m_userDataService.SetADSpinCount(count - 1);
        m_adSpinButton.Interactable = count - 1 > 0;
        m_viewModel.DoRaiseSpin();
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
        if (!string.IsNullOrEmpty(heroUIShowClip))
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(heroUIShowClip));
        var stage = m_heroUIRoot;
        m_heroSequence = Tweens.Sequence();
        m_heroSequence.AppendInterval(HeroStageSeconds);
        m_heroSequence.Append(Tweens.To(() => stage.Position, p => stage.Position = p, CenterStart, HeroStageLeaveSeconds).SetEase(Ease.InBack));
        m_heroSequence.AppendCallback(HideHeroStage);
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
        // The reward panel beside the wheel lists the kinds this wheel can give.
        (Data as SpinRewardView)?.InitSpin(data);
    }

    private void OnSpinRequest(SpinItem? item)
    {
        if (item == null)
            return;
        Root.Interactable = false;
        m_wheelAngle %= 360f;
        float offset = Sandtable.Engine.Rng.Shared.Range(-22.4f, 22.4f);
        float end = WheelEndAngle(offset, SpinCircleNum, item.index);
        m_pointerBase = -offset;
        m_focusLine.Color = UiColor.White with { A = 0 };
        m_pointerTween?.Kill();
        m_pointerTween = Tweens.Punch(() => { }, o => { m_pointerShake = o.X; PlaceWheel(); }, new Vector3(PointerShake, 0f, 0f), 1.5f, 10, 1f)
            .OnComplete(() => { m_pointerShake = 0f; PlaceWheel(); });
        PlaceWheel();
        int won = item.index;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => m_wheelAngle, a => { m_wheelAngle = a; PlaceWheel(); }, end, SpinRotDuration).SetEase(Ease.OutCubic));
        seq.AppendCallback(() => m_focusLine.Position = m_slots[won].Position);
        seq.Append(Tweens.To(() => (float)m_focusLine.Color.A, a => m_focusLine.Color = UiColor.White with { A = (byte)a }, 255f, 0.2f));
        seq.AppendInterval(0.25f);
        seq.AppendCallback(() => Root.Interactable = true);
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => m_viewModel.ValidSpinItem(item));
    }

    // The slots ride round the hub with the wheel's turn; the pointer swings on the rim above them.
    private void PlaceWheel()
    {
        for (int i = 0; i < SpinInitData.SlotCount; i++)
            m_slots[i].Position = SlotOffset(i, m_wheelAngle);
        m_pointer.Position = PointOnCircle(PointerAngle, PointerRadius);
    }

    private void Tick(float deltaTime)
    {
        m_consume.Color = m_viewModel.userData.gem < m_viewModel.spinData.spinConsumeGem ? Palette.Red : Palette.DeepBlue;
        m_showUIHero.Update(deltaTime);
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
