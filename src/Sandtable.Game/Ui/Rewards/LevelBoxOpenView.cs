using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Hud;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// Opens iron, gold, soldier and hero boxes on screen; what a box holds and when it may open are
/// <see cref="LevelBox"/>'s. Opening shows the drawn reward for a moment and pays it through the
/// reward effect. A box asked for while another is open waits its turn.
/// </summary>
public sealed class LevelBoxOpenView : CanvasView
{
    public const string ResourcePath = UiPaths.LevelBoxOpenView;
    public const int AdCoin = 400;
    public const float ShakeEvery = 2f;
    public const float ResultSeconds = 1.25f;

    /// <summary>The box's panel as authored, before it fits a short canvas.</summary>
    public static readonly Vector2 PanelSize = new(880f, 1100f);

    private readonly IUserDataService m_userDataService;
    private readonly IThirdPartSDKService? m_thirdPartSDKService;
    private readonly LevelBoxData m_data;
    private readonly LevelBox m_box;
    private readonly Queue<(LevelBoxType Type, int Level)> m_waiting = new();
    private readonly Image m_backdrop;
    private readonly Widget m_root;
    private readonly Image m_ironBox;
    private readonly Image m_goldBox;
    private readonly Text m_title;
    private readonly Text m_timeText;
    private readonly Text m_coinPrice;
    private readonly Button m_open;
    private readonly Button m_coin;
    private readonly Button m_ad;
    private readonly Button m_close;
    private readonly Widget m_result;
    private readonly Image[] m_rewardPictures = new Image[5];
    private readonly Text m_rewardText;
    private readonly Widget m_modelStage;
    private readonly ShowUIHero m_model;
    private LevelBoxType m_levelBoxType;
    private int m_soliderLevel;
    private LevelBoxOpenState m_openState;
    private float m_nextShakeTime;
    private List<SoldierData>? m_soldierDataList;
    private int m_rewardCoin;
    private int m_rewardGem;
    private bool m_rewardCard;
    private bool m_closing;
    private int m_paidCoin;
    private long m_shownSeconds = -1;
    private Tween? m_shake;
    private Tween? m_show;
    private Tween? m_fade;
    private Sequence? m_sequence;

    public LevelBoxOpenView(IUserDataService userDataService, IThirdPartSDKService? thirdPartSDKService, LevelBoxData data,
        UiCanvas? canvas = null) : base(canvas)
    {
        m_userDataService = userDataService;
        m_thirdPartSDKService = thirdPartSDKService;
        m_data = data;
        m_box = new LevelBox(userDataService, data);

        m_backdrop = Root.Add(new Image("Backdrop") { Color = UiColor.Black.Fade(0f), RaycastTarget = true });
        m_backdrop.Stretch();
        m_root = Root.Add(new Widget("root"));
        m_root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        m_root.FitToParent = true;
        var panel = m_root.Add(new Panel("BoxPanel"));
        panel.Stretch();
        m_title = panel.Add(new Text("", "BoxTitle") { FontSize = UiStyle.TitleSize, Color = Palette.Ink });
        m_title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(760f, 100f));
        m_ironBox = panel.Add(Image.ForIcon(UiIcon.Box, 1, "ironBox"));
        m_ironBox.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(420f, 420f));
        m_goldBox = panel.Add(Image.ForIcon(UiIcon.Box, 2, "goldBox"));
        m_goldBox.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(420f, 420f));
        m_timeText = panel.Add(new Text("", "timeText") { FontSize = UiStyle.HeadingSize, Color = Palette.Red, Outline = false });
        m_timeText.Place(new Vector2(0.5f, 0f), new Vector2(0f, 600f), new Vector2(600f, 80f));

        m_open = panel.Add(new Button("", ButtonLook.Confirm, "BoxOpenButton"));
        m_open.Label.SetKey("box.open");
        m_open.Place(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(520f, UiStyle.ButtonHeight));
        m_open.Clicked += OnOpen;
        m_coin = panel.Add(new Button("", ButtonLook.Primary, "BoxCoinButton"));
        m_coin.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -190f), new Vector2(360f, UiStyle.ButtonHeight));
        m_coin.Label.Active = false;
        m_coin.Add(Image.ForIcon(UiIcon.Coin, 1, "BoxCoinIcon")).Place(new Vector2(0f, 0.5f), new Vector2(30f, -4f), new Vector2(80f, 80f));
        m_coinPrice = m_coin.Add(new Text("", "openNeedCoin") { FontSize = UiStyle.HeadingSize, Color = Palette.White, Outline = true });
        m_coinPrice.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, -4f), new Vector2(220f, 80f));
        m_coinPrice.SetText("{0:D}", data.openNeedCoin);
        m_coin.Clicked += OnCoin;
        m_ad = panel.Add(new Button("", ButtonLook.Secondary, "BoxAdButton"));
        m_ad.Label.SetKey("box.adOpen");
        m_ad.Place(new Vector2(0.5f, 1f), new Vector2(200f, -190f), new Vector2(360f, UiStyle.ButtonHeight));
        m_ad.Clicked += OnAD;
        m_close = panel.Add(new Button("", ButtonLook.Secondary, "BoxCloseButton") { ClosesWindow = true });
        m_close.Label.SetKey("ui.close");
        m_close.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(360f, 110f));
        m_close.Clicked += OnClose;

        m_result = Root.Add(new Widget("result"));
        m_result.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 700f));
        m_result.FitToParent = true;
        var glow = m_result.Add(new Image("resultGlow") { Shape = ImageShape.Circle, Color = Palette.Parchment, LineWidth = 12f, LineColor = Palette.Gold, Shadow = true });
        glow.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(520f, 520f));
        m_rewardPictures[0] = m_result.Add(Image.ForIcon(UiIcon.Coin, 1, "rewardCoin"));
        m_rewardPictures[1] = m_result.Add(Image.ForIcon(UiIcon.Gem, 1, "rewardGem"));
        m_rewardPictures[2] = m_result.Add(Image.ForIcon(UiIcon.Portrait, 0, "rewardSoldier"));
        m_rewardPictures[3] = m_result.Add(Image.ForIcon(UiIcon.Box, 4, "rewardHero"));
        m_rewardPictures[4] = m_result.Add(Image.ForIcon(UiIcon.CoinCard, 0, "rewardCard"));
        foreach (var picture in m_rewardPictures)
            picture.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(340f, 340f));
        m_rewardText = m_result.Add(new Text("", "rewardText") { FontSize = UiStyle.TitleSize, Color = Palette.White, Outline = true });
        m_rewardText.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(700f, 120f));
        // A won soldier poses as its model inside the glow, drawn by the host over the stage; the
        // portrait stands in where there is no model to draw.
        m_modelStage = m_result.Add(new Widget("rewardModel") { BlocksRaycasts = false, Active = false });
        m_modelStage.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(440f, 440f));
        m_model = ShowUIHero.ForStage(m_modelStage, Context.GetApplicationContext().GetService<IGameDataService>(),
            Context.GetApplicationContext().GetService<ISoldierLooks>());

        Root.Add(new FrameTicker(Tick));
        Own(Messenger.Default.Subscribe<ADLevelBoxSecMessage>(OnADLevelBoxSec));
        Own(Messenger.Default.Subscribe<RewardsSettleMessage>(_ => SettleOnQuit()));
    }

    /// <summary>
    /// Ending the game with boxes on show or waiting: a drawn reward is paid, an iron, soldier or
    /// hero box is opened and paid now, and a gold box not yet opened stays for later (its count
    /// only drops when it opens).
    /// </summary>
    private void SettleOnQuit()
    {
        if (Visible && !m_closing)
            SettleShown();
        while (m_waiting.Count > 0)
        {
            var (type, level) = m_waiting.Dequeue();
            m_levelBoxType = type;
            m_soliderLevel = level;
            m_openState = LevelBoxOpenState.None;
            m_paidCoin = 0;
            m_closing = false;
            SettleShown();
        }
    }

    private void SettleShown()
    {
        if (m_openState != LevelBoxOpenState.Opened)
        {
            if (m_levelBoxType == LevelBoxType.GoldBox)
                return;
            Open();
        }
        ClosePay();
    }

    public LevelBoxType BoxType => m_levelBoxType;

    public int SoliderLevel => m_soliderLevel;

    public LevelBoxOpenState OpenState => m_openState;

    /// <summary>What the last open drew.</summary>
    public BoxRewardType LastReward { get; private set; }

    public Image IronBox => m_ironBox;

    public Image GoldBox => m_goldBox;

    /// <summary>The posing model of a won soldier and the stage the host draws it on.</summary>
    public ShowUIHero RewardModel => m_model;

    /// <summary>The portrait of a won soldier, shown only when its model cannot be drawn.</summary>
    public Image RewardPortrait => m_rewardPictures[2];

    /// <summary>Opens the view for a box of <paramref name="type"/>, or closes it.</summary>
    public void Show(bool value, LevelBoxType type, int soliderLevel)
    {
        if (!value)
        {
            CloseView();
            return;
        }
        if (Visible)
        {
            // Another box is on show: this one opens when that one is done.
            m_waiting.Enqueue((type, soliderLevel));
            return;
        }
        m_levelBoxType = type;
        m_soliderLevel = soliderLevel;
        m_paidCoin = 0;
        m_nextShakeTime = 1f;
        m_closing = false;
        m_sequence?.Kill();
        SetVisible(true);
        HoldTips();
        Root.Interactable = true;
        m_root.Scale = Vector2.Zero;
        m_result.Scale = Vector2.One;
        m_show = m_root.ScaleTo(Vector2.One, m_data.showDuration).SetEase(Ease.OutBack);
        m_backdrop.Color = UiColor.Black.Fade(0f);
        m_fade = m_backdrop.FadeColorTo(0.75f, m_data.showDuration);

        m_openState = LevelBoxOpenState.None;
        m_shownSeconds = -1;
        Evaluate();
        m_result.Active = false;
        foreach (var picture in m_rewardPictures)
            picture.Active = false;
        HideModel();

        bool iron = type is LevelBoxType.IronBox or LevelBoxType.SoliderBox;
        m_ironBox.Active = iron;
        m_ironBox.IconVariant = type == LevelBoxType.SoliderBox ? 3 : 1;
        m_goldBox.Active = !iron;
        m_goldBox.IconVariant = type == LevelBoxType.HeroBox ? 4 : 2;
        m_ironBox.Rotation = m_goldBox.Rotation = 0f;
        m_title.SetKey(type switch
        {
            LevelBoxType.IronBox => "box.iron",
            LevelBoxType.SoliderBox => "box.soldier",
            LevelBoxType.HeroBox => "box.hero",
            _ => "box.gold",
        });
        if (type is LevelBoxType.IronBox or LevelBoxType.SoliderBox or LevelBoxType.HeroBox)
            Render.SFXManager.PlaySound(Render.SFXManager.Use.Sound2D, new Render.SFXManager.PlayData(Render.SoundNames.MergeChime));
        if (!iron)
            m_coinPrice.Color = m_box.CanPayCoins() ? Palette.White : Palette.Red;
    }

    /// <summary>Opens the box when it may open for free now.</summary>
    public void OnOpen()
    {
        // Lets through None, used for boxes without a cool-down, and OpenOutTime. During the
        // cool-down a box opens only through OnCoin.
        if (!Visible || m_openState == LevelBoxOpenState.Opened || m_closing || m_openState == LevelBoxOpenState.OpenInTime)
            return;
        Open();
    }

    /// <summary>Pays the coin price to open a gold box during its cool-down.</summary>
    public void OnCoin()
    {
        if (!Visible || m_openState != LevelBoxOpenState.OpenInTime)
            return;
        if (!m_box.CanPayCoins())
        {
            Messenger.Default.Publish(new ShowResourceWarningDialogMessage(true, this));
            return;
        }
        // The coins go with the box in the payout, so a game closed during the show keeps both.
        m_paidCoin = m_data.openNeedCoin;
        Open();
    }

    /// <summary>Asks for a video that shortens the cool-down; the box stays closed.</summary>
    public void OnAD()
    {
        if (!Visible || m_openState != LevelBoxOpenState.OpenInTime)
            return;
        Messenger.Default.Publish(new ShowRewardAD(Shell.ADType.LevelBoxAD, AdCoin, 0, ThirdPartSDK.adSceneBaoXiang, this));
    }

    public void OnClose()
    {
        if (m_openState == LevelBoxOpenState.Opened)
            return;
        CloseView();
    }

    /// <summary>A paid video moves the free opening time earlier.</summary>
    public void OnADLevelBoxSec(ADLevelBoxSecMessage message)
    {
        m_box.ShortenByVideo();
    }

    private void Evaluate()
    {
        if (m_openState == LevelBoxOpenState.Opened)
            return;
        (m_openState, long left) = m_box.StateOf(m_levelBoxType);
        bool waiting = m_openState == LevelBoxOpenState.OpenInTime;
        ShowButtons(free: !waiting);
        m_timeText.Active = waiting;
        if (!waiting)
            return;
        long seconds = left / TimeSpan.TicksPerSecond;
        if (seconds != m_shownSeconds)
            m_timeText.SetText(Remaining(left));
        m_shownSeconds = seconds;
    }

    /// <summary>"hh:mm:ss" of a span in ticks; whole days are not shown.</summary>
    public static string Remaining(long ticks) => TimeSpan.FromTicks(Math.Max(0L, ticks)).ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows either the free button or the coin button, with the video button beside the latter
    /// when a video is ready.
    /// </summary>
    private void ShowButtons(bool free)
    {
        m_open.Active = free;
        m_coin.Active = !free;
        // Asked again on every call, so for a waiting gold box the video button appears or goes as
        // availability changes. Comparing with true makes a null service count as no video.
        bool ready = m_thirdPartSDKService?.HasRewardedVideo() == true;
        m_ad.Active = !free && ready;
        // With no video the coin button takes the middle.
        m_coin.Position = m_coin.Position with { X = m_ad.Active ? -200f : 0f };
    }

    /// <summary>
    /// Where reward tips float while a box is up, so a coin or gem line paid as the box shows
    /// covers none of it: beside the panel where the window is wide enough (over nothing but the
    /// field), else just under it, above the home screen's big battle button.
    /// </summary>
    public static (Vector2 Start, Vector2 End) TipPath(Vector2 canvasSize)
    {
        Vector2 half = PanelSize * 0.5f * Widget.FitScale(PanelSize, canvasSize);
        float side = canvasSize.X * 0.5f - half.X;
        if (side >= TipSideRoom)
        {
            float x = half.X + side * 0.5f;
            return (new Vector2(x, 60f), new Vector2(x, -60f));
        }
        // The newer line floats under the older, a line apart, and neither label reaches the panel or the screen's edge.
        float label = GetSoldierTips.LabelHeight * 0.5f;
        float lowest = half.Y + label + UiStyle.HeadingSize * GetSoldierTips.LineSpacing;
        float start = MathF.Max(lowest, MathF.Min(canvasSize.Y * 0.5f - label, lowest + 60f));
        return (new Vector2(0f, start), new Vector2(0f, lowest));
    }

    /// <summary>Room beside the panel a reward line needs to float there rather than under it.</summary>
    public const float TipSideRoom = 700f;

    private void HoldTips()
    {
        if (GetSoldierTips.instance is { } tips && Canvas != null)
            tips.HoldPath(TipPath(Canvas.Size));
    }

    private void Tick(float deltaTime)
    {
        m_model.Update(deltaTime);
        HoldTips();
        if (m_openState == LevelBoxOpenState.Opened || m_closing)
            return;
        if (m_levelBoxType == LevelBoxType.GoldBox)
            Evaluate();
        m_nextShakeTime -= deltaTime;
        if (m_nextShakeTime <= 0f)
        {
            m_nextShakeTime += ShakeEvery;
            var picture = m_levelBoxType is LevelBoxType.IronBox or LevelBoxType.SoliderBox ? m_ironBox : m_goldBox;
            m_shake = picture.PunchRotation(10f, 1f)
                .OnComplete(() => picture.Rotation = 0f);
        }
    }

    private void Open()
    {
        m_openState = LevelBoxOpenState.Opened;
        m_timeText.Active = false;
        Root.Interactable = false;
        m_shake?.Kill();
        m_ironBox.Rotation = m_goldBox.Rotation = 0f;

        BoxDraw draw = m_box.Draw(m_levelBoxType, m_soliderLevel, Rng.Shared);
        LastReward = draw.Reward;
        m_rewardCoin = draw.Coin;
        m_rewardGem = draw.Gem;
        m_rewardCard = draw.Card;
        m_soldierDataList = draw.Soldier is { } won ? [won] : null;
        int picture;
        switch (draw.Reward)
        {
            case BoxRewardType.Coin:
                m_rewardText.SetText("+{0:D}", m_rewardCoin);
                picture = 0;
                break;
            case BoxRewardType.Gem:
                m_rewardText.SetText("+{0:D}", m_rewardGem);
                picture = 1;
                break;
            case BoxRewardType.Soldier:
                var soldier = draw.Soldier!;
                string soldierName = GetSoldierTips.instance?.GetSoldierName(soldier.type) ?? soldier.type.ToString();
                m_rewardText.SetText("{0} Lv.{1:D}", soldierName, soldier.level);
                // The won soldier's own picture, hero or not.
                m_rewardPictures[2].IconVariant = Portrait.ForLevel(Context.GetApplicationContext().GetService<IGameDataService>(), soldier.type, soldier.level);
                m_model.Show(soldier.type, soldier.level, 0f);
                // With a model to draw it poses; else its portrait stands in.
                picture = m_model.current is { mesh: >= 0 } ? -1 : 2;
                m_modelStage.Active = picture < 0;
                break;
            default:
                m_rewardText.SetText("+1");
                picture = 4;
                break;
        }
        for (int i = 0; i < m_rewardPictures.Length; i++)
            m_rewardPictures[i].Active = i == picture;

        m_result.Active = true;
        m_result.Scale = Vector2.Zero;
        m_show?.Kill();
        m_sequence?.Kill();
        m_sequence = m_root.Sequence()
            .Append(m_root.ScaleTo(Vector2.Zero, 0.125f))
            .Append(m_result.ScaleTo(Vector2.One, 0.125f))
            .AppendInterval(ResultSeconds)
            .AppendCallback(ClosePay);
    }

    private void HideModel()
    {
        m_model.Hide();
        m_modelStage.Active = false;
    }

    private void ClosePay()
    {
        HideModel();
        if (m_paidCoin > 0)
        {
            Messenger.Default.Publish(new ModifierUserResMSG(m_paidCoin, 0, true, this));
            m_paidCoin = 0;
        }
        m_box.Opened(m_levelBoxType);
        var start = new Vector3(float.NegativeInfinity, 0f, 0f);
        Messenger.Default.Publish(new ResAddMessage(m_rewardCoin, m_rewardGem, 40, start, 0, false, m_soldierDataList, this));
        if (m_rewardCard)
        {
            var card = m_rewardPictures[4].CanvasRect.Center;
            Messenger.Default.Publish(new AddCoinCardMessage(1, new Vector3(card, 0f), this));
        }
        m_rewardCoin = m_rewardGem = 0;
        m_rewardCard = false;
        m_soldierDataList = null;
        CloseView();
    }

    private void CloseView()
    {
        if (!Visible || m_closing)
            return;
        m_closing = true;
        Root.Interactable = false;
        m_shake?.Kill();
        m_show?.Kill();
        m_fade?.Kill();
        float seconds = m_data.showDuration;
        m_sequence?.Kill();
        m_sequence = m_root.Sequence()
            .Append(m_result.ScaleTo(Vector2.Zero, seconds).SetEase(Ease.InBack))
            .Join(m_root.ScaleTo(Vector2.Zero, seconds).SetEase(Ease.InBack))
            .Join(m_backdrop.FadeColorTo(0f, seconds))
            .AppendCallback(Hidden);
    }

    private void Hidden()
    {
        m_closing = false;
        m_openState = LevelBoxOpenState.None;
        SetVisible(false);
        GetSoldierTips.instance?.HoldPath(null);
        if (m_waiting.Count > 0)
        {
            var (type, level) = m_waiting.Dequeue();
            Show(true, type, level);
        }
    }

    // Disposing the window destroys its widgets, and their tweens end with them.
}
