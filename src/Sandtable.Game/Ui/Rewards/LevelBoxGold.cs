using System.Collections;
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// The home screen's counter of gold boxes waiting to be opened, with the cool-down until the next
/// free opening. A received box flies into it and is counted when it lands.
/// </summary>
public sealed class LevelBoxGold : Widget, IDisposable
{
    public const float FlyTime = 0.75f;
    public const float FlyDelay = 0.5f;

    private readonly IUserDataService m_userDataService;
    private readonly Widget m_flyLayer;
    private readonly IDisposable m_subscription;
    private readonly BindingSet<LevelBoxGold, UserData> m_bindings;
    private readonly Button m_button;
    private readonly NumberText m_boxCountText;
    private readonly Image m_badge;
    private readonly Text m_openTimeText;
    private readonly Image m_openTimePill;
    private readonly Image m_flyBox;
    private readonly Image m_flyBoomVFX;
    private int m_boxCount = -1;
    private long m_shownSeconds = -1;
    private Tween? m_punch;
    private readonly List<Routine> m_flying = new();
    // Boxes already counted in the record that have not landed here yet.
    private int m_expected;

    /// <param name="flyLayer">A widget over the whole canvas the flying box crosses.</param>
    public LevelBoxGold(IUserDataService userDataService, Widget flyLayer) : base("LevelBoxGold")
    {
        m_userDataService = userDataService;
        m_flyLayer = flyLayer;
        (m_button, _) = RewardWidgets.Entry(this, "LevelBoxGoldButton", UiIcon.Box, 2, "LevelBoxGoldIcon", "box.gold");
        m_button.Clicked += OnShowOpenLevelBox;
        (m_badge, m_boxCountText) = RewardWidgets.Badge(this, "boxCountBadge", "boxCountText");
        (m_openTimePill, m_openTimeText) = RewardWidgets.Pill(m_button, "openTimePill", "openTimeText", 176f, 36f, Palette.White);

        m_flyBox = flyLayer.Add(Image.ForIcon(UiIcon.Box, 2, "flyBox"));
        m_flyBox.AnchorMin = m_flyBox.AnchorMax = Vector2.Zero;
        m_flyBox.Size = new Vector2(220f, 220f);
        m_flyBox.Active = false;
        m_flyBox.BlocksRaycasts = false;
        m_flyBoomVFX = flyLayer.Add(new Image("flyBoomVFX") { Shape = ImageShape.Ring, Color = Palette.GoldLight, LineWidth = 14f, Active = false, BlocksRaycasts = false });
        m_flyBoomVFX.AnchorMin = m_flyBoomVFX.AnchorMax = Vector2.Zero;
        m_flyBoomVFX.Size = new Vector2(200f, 200f);

        m_subscription = Messenger.Default.Subscribe<AddLevelBoxGoldMessage>(OnAddLevelBoxMessage);
        m_bindings = new BindingSet<LevelBoxGold, UserData>(this, userDataService.GetUserData())
            .Bind(nameof(UserData.levelBoxGoldCount), u => u.levelBoxGoldCount, _ => RefreshCount());
    }

    public Button Button => m_button;

    public Text openTimeText => m_openTimeText;

    public NumberText boxCountText => m_boxCountText;

    public Image flyBox => m_flyBox;

    /// <summary>Boxes in the air, not counted yet.</summary>
    public int Flying => m_flying.Count;

    /// <summary>Boxes counted in the record but not shown until their flight lands.</summary>
    public int Expected => m_expected;

    /// <summary>
    /// A milestone's gold box is already in the record (so quitting before it lands loses nothing);
    /// the counter shows it once its flight arrives.
    /// </summary>
    public void Expect()
    {
        m_expected++;
        RefreshCount();
    }

    /// <summary>The boxes the counter shows: those in the record that are not still on their way.</summary>
    public int ShownCount => Math.Max(0, m_userDataService.GetLevelBoxGoldCount() - m_expected);

    public void OnAddLevelBoxMessage(AddLevelBoxGoldMessage message) =>
        m_flying.Add(RoutineScheduler.Main.Start(Fly(new Vector2(message.startPos.X, message.startPos.Y))));

    public void OnShowOpenLevelBox()
    {
        if (ShownCount > 0)
            Messenger.Default.Publish(new ShowViewMessage(ShowViewType.OpenLevelBoxGoldView, 0, this));
        else
            RewardWidgets.EmptyTip("box.goldEmpty");
    }

    // The count follows the record; only the cool-down, which runs on the clock, is read each frame.
    protected override void Update(float deltaTime)
    {
        long left = m_boxCount > 0 ? LevelBox.CooldownLeft(m_userDataService) : 0L;
        bool waiting = left > 0L;
        m_openTimeText.Active = waiting;
        m_openTimePill.Active = waiting;
        long seconds = waiting ? left / TimeSpan.TicksPerSecond : -1;
        // The label's text changes once a second, not every frame.
        if (waiting && seconds != m_shownSeconds)
            m_openTimeText.SetText(LevelBoxOpenView.Remaining(left));
        m_shownSeconds = seconds;
    }

    private void RefreshCount()
    {
        int count = ShownCount;
        if (count == m_boxCount)
            return;
        m_boxCount = count;
        m_boxCountText.Value = count;
        m_badge.Active = count > 0;
    }

    private IEnumerator Fly(Vector2 start)
    {
        yield return new WaitForSeconds(FlyDelay);
        var box = m_flyBox;
        var target = m_button.CanvasRect.Center;
        box.Position = start;
        box.Scale = Vector2.One;
        box.Rotation = 0f;
        box.Active = true;
        box.BringToFront();
        var move = box.MoveTo(target, FlyTime).SetEase(Ease.InBack);
        box.RotateTo(1800f, FlyTime);
        box.ScaleTo(new Vector2(0.5f), FlyTime);
        while (move.IsActive)
            yield return null;
        SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(SoundNames.Coin));
        Burst(target);
        box.Active = false;
        m_button.Scale = Vector2.One;
        var button = m_button;
        m_punch = button.PunchScale(Vector2.One, 0.2f, vibrato: 2)
            .OnComplete(() => button.Scale = Vector2.One);
        if (m_expected > 0)
        {
            m_expected--;
            RefreshCount();
        }
        else
        {
            m_userDataService.SetLevelBoxGoldCount(m_userDataService.GetLevelBoxGoldCount() + 1);
        }
        if (m_flying.Count > 0)
            m_flying.RemoveAt(0);
    }

    private void Burst(Vector2 at)
    {
        var ring = m_flyBoomVFX;
        ring.Position = at;
        ring.Scale = new Vector2(0.4f);
        ring.Alpha = 1f;
        ring.Active = true;
        ring.BringToFront();
        ring.ScaleTo(new Vector2(1.6f), 0.4f).SetEase(Ease.OutCubic);
        ring.FadeTo(0f, 0.4f).OnComplete(() => ring.Active = false);
    }

    public void Dispose()
    {
        m_subscription.Dispose();
        m_bindings.Dispose();
        m_punch?.Kill();
        // Boxes still in the air are counted now rather than lost with the screen.
        foreach (var fly in m_flying)
            fly.Stop();
        int uncounted = m_flying.Count - m_expected;
        if (uncounted > 0)
            m_userDataService.SetLevelBoxGoldCount(m_userDataService.GetLevelBoxGoldCount() + uncounted);
        m_flying.Clear();
        m_expected = 0;
        m_flyBox.Destroy();
        m_flyBoomVFX.Destroy();
    }
}
