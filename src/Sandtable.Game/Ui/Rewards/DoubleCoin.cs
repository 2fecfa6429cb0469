using System.Collections;
using System.Globalization;
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Pooling;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Hud;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// The home screen's double-coin element: the cards owned and, while one is active, the battles
/// left, as the record has them. It keeps the level service's double-coin flag in step every
/// frame. Received cards fly in and are counted when they land; using one flies a card in and
/// starts the period.
/// </summary>
public sealed class DoubleCoin : Widget, IDisposable
{
    public const float LaunchSeconds = 0.3f;
    public const float Stagger = 0.05f;
    public const float UseFlyTime = 0.5f;

    /// <summary>Start lifetime of the landing sparkle; a quarter of it overlaps the last flight.</summary>
    public const float VfxLifetime = 0.6f;

    private readonly IUserDataService m_userDataService;
    private readonly ILevelService? m_levelService;
    private readonly DoubleCoinData m_data;
    private readonly Widget m_flyLayer;
    private readonly ObjectPool<Image> m_coinCardPool;
    private readonly IDisposable m_addSubscription;
    private readonly IDisposable m_useSubscription;
    private readonly BindingSet<DoubleCoin, UserData> m_bindings;
    private readonly Rng m_rng = new(7);
    private readonly Button m_button;
    private readonly NumberText m_countText;
    private readonly Image m_badge;
    private readonly Text m_validTimeText;
    private readonly Image m_validTimePill;
    private readonly Image m_coinCardIcon;
    private readonly Image m_coinCardVFX;
    private readonly List<Routine> m_routines = new();
    private int m_landing;
    private Vector2 m_explosionRadius;

    /// <param name="flyLayer">A widget over the whole canvas the cards fly across.</param>
    public DoubleCoin(IUserDataService userDataService, ILevelService? levelService, DoubleCoinData data, Widget flyLayer) : base("DoubleCoin")
    {
        m_userDataService = userDataService;
        m_levelService = levelService;
        m_data = data;
        m_flyLayer = flyLayer;
        (m_button, m_coinCardIcon) = RewardWidgets.Entry(this, "DoubleCoinButton", UiIcon.CoinCard, 0, "coinCardIcon", "box.doubleCoin");
        m_button.Clicked += OnOpen;
        (m_badge, m_countText) = RewardWidgets.Badge(this, "countBadge", "countText");
        // The battles left sit on the card while a period runs.
        (m_validTimePill, m_validTimeText) = RewardWidgets.Pill(m_button, "validTimePill", "validTimeText", 130f, 38f, Palette.GoldLight);
        m_coinCardVFX = Add(new Image("coinCardVFX") { Shape = ImageShape.Ring, Color = Palette.GoldLight, LineWidth = 12f, Active = false, BlocksRaycasts = false });
        m_coinCardVFX.Place(new Vector2(0.5f, 0f), new Vector2(0f, -10f), new Vector2(190f, 190f));

        m_coinCardPool = new ObjectPool<Image>(NewCard, 1, 10, card => card.Active = true, card => card.Active = false);
        m_explosionRadius = new Vector2(data.explosionRadiusX, data.explosionRadiusY);
        m_addSubscription = Messenger.Default.Subscribe<AddCoinCardMessage>(OnCoinCardAddMessage);
        m_useSubscription = Messenger.Default.Subscribe<UseDoubleCoinMessage>(OnUseDoubleCoinMessage);
        m_bindings = new BindingSet<DoubleCoin, UserData>(this, userDataService.GetUserData())
            .Bind(nameof(UserData.doubleCoinCount), u => u.doubleCoinCount, ShowCount)
            .Bind(nameof(UserData.doubleCoinRemain), u => u.doubleCoinRemain, ShowRemain);
        m_quitSubscription = Messenger.Default.Subscribe<AppQuitMessage>(_ => CountInFlight());
    }

    private readonly IDisposable m_quitSubscription;

    public Button Button => m_button;

    public Text validTimeText => m_validTimeText;

    public NumberText countText => m_countText;

    /// <summary>Cards flying now (taken from the pool).</summary>
    public int CardsInFlight => m_coinCardPool.CountActive;

    public void OnOpen()
    {
        if (m_userDataService.GetDoubleCoinCount() > 0)
            Messenger.Default.Publish(new ShowViewMessage(ShowViewType.UseDoubleCoin, 0, this));
        else
            RewardWidgets.EmptyTip("box.doubleCoinEmpty");
    }

    public void OnUseDoubleCoinMessage(UseDoubleCoinMessage message)
    {
        // Checked again here, because the message can come when no card is left, and the count
        // must not go below zero.
        int count = m_userDataService.GetDoubleCoinCount();
        if (count <= 0)
            return;
        m_userDataService.SetDoubleCoinCount(count - 1);
        // A card used while one runs starts the period again; battles are not added up.
        m_userDataService.SetDoubleCoinRemain(m_data.validLevel);
        // Brings the labels and the level service's flag up to date now, not at the next frame.
        // The flight that follows is only for show, so stopping it loses nothing.
        Step();
        Run(UseAnimation(new Vector2(message.startPos.X, message.startPos.Y)));
    }

    public void OnCoinCardAddMessage(AddCoinCardMessage message)
    {
        if (message.count <= 0)
            return;
        Run(ReceiveAnimation(message.count, new Vector2(message.startPos.X, message.startPos.Y)));
    }

    private void Run(IEnumerator routine)
    {
        // Drops finished routines first, so the list does not grow over a long stay on the screen.
        m_routines.RemoveAll(static r => !r.IsRunning);
        m_routines.Add(RoutineScheduler.Main.Start(routine));
    }

    protected override void Update(float deltaTime) => Step();

    /// <summary>The frame's work: the level service's flag follows whether a card is active.</summary>
    public void Step()
    {
        var levelData = m_levelService?.GetLevelData();
        if (levelData != null)
            levelData.doubleCoin = m_userDataService.GetDoubleCoinRemain() > 0;
    }

    private void ShowCount(int count)
    {
        m_countText.Value = count;
        m_badge.Active = count > 0;
    }

    /// <summary>The battles left sit on the card while a period runs.</summary>
    private void ShowRemain(int remain)
    {
        bool active = remain > 0;
        if (active)
            m_validTimeText.SetText("{0:D}/{1:D}", remain, m_data.validLevel);
        m_validTimeText.Active = active;
        m_validTimePill.Active = active;
    }

    private IEnumerator ReceiveAnimation(int n, Vector2 source)
    {
        // Counted when they land; a screen going away first still counts them (Dispose).
        m_landing += n;
        // A single card flies straight from the source; several scatter first.
        var radius = n == 1 ? Vector2.Zero : m_explosionRadius;
        var target = m_button.CanvasRect.Center;
        for (int i = 0; i < n; i++)
            Launch(source, target, m_data.moveTime, radius, i * Stagger);
        // The delay between the first and last card's flight: 5 cards give 4 * 0.05 = 0.2 seconds.
        float spread = (n - 1) * Stagger;
        yield return Landing(m_data.moveTime, spread);
        // No yield lies between this and the credit below, so Dispose cannot step in and count the
        // same cards twice.
        m_landing -= n;
        // The count is read again here because a card may have been used during the flight: 3
        // owned, 1 used and 2 landing gives 4.
        m_userDataService.SetDoubleCoinCount(m_userDataService.GetDoubleCoinCount() + n);
        string name = Localization.Current.GetText("box.doubleCoin", "coin");
        GetSoldierTips.instance?.NewTips(UiColor.White, string.Format(CultureInfo.InvariantCulture, "{0} +{1:D}", name, n), 0f, false);
    }

    private IEnumerator UseAnimation(Vector2 source)
    {
        Launch(source, m_button.CanvasRect.Center, UseFlyTime, Vector2.Zero, 0f);
        yield return Landing(UseFlyTime, 0f);
    }

    /// <summary>Waits for the cards, sparkles and pulses the icon while they land.</summary>
    private IEnumerator Landing(float flyTime, float spread)
    {
        const float d = 0.25f * VfxLifetime;
        yield return new WaitForSeconds(MathF.Max(LaunchSeconds + flyTime - d, 0f));
        var vfx = m_coinCardVFX;
        vfx.Active = true;
        vfx.Scale = new Vector2(0.6f);
        vfx.Alpha = 1f;
        vfx.ScaleTo(new Vector2(1.3f), VfxLifetime).SetEase(Ease.OutCubic);
        if (spread > 0.5f)
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(SoundNames.Coin));
        Pulse(d, (int)MathF.Round(spread / 0.1f));
        yield return new WaitForSeconds(MathF.Max(spread, 0.15f));
        vfx.FadeTo(0f, 0.2f).OnComplete(() => vfx.Active = false);
        SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(SoundNames.MergeChime));
    }

    private void Pulse(float wait, int repeats)
    {
        var icon = m_coinCardIcon;
        var text = m_countText;
        var sequence = icon.Sequence().AppendInterval(wait);
        for (int i = 0; i < repeats; i++)
        {
            sequence.Append(icon.ScaleTo(new Vector2(2f), 0.1f));
            sequence.Join(text.ScaleTo(new Vector2(1.3f), 0.1f));
        }
        sequence.Append(icon.ScaleTo(Vector2.One, 0.1f));
        sequence.Join(text.ScaleTo(Vector2.One, 0.1f));
    }

    /// <summary>One card: pops out round the source, spins, and flies to the target after the delay.</summary>
    private void Launch(Vector2 source, Vector2 target, float flyTime, Vector2 radius, float delay)
    {
        var card = m_coinCardPool.Get();
        card.BringToFront();
        card.Position = source;
        card.Scale = Vector2.Zero;
        card.Rotation = 0f;
        var offset = InsideUnitCircle() * radius;
        card.MoveTo(source + offset, LaunchSeconds).SetEase(Ease.OutCubic);
        card.ScaleTo(Vector2.One, LaunchSeconds);
        float turns = m_rng.Range(360f, 720f) * (offset.X > 0f ? -2f : 2f);
        card.RotateTo(turns, delay + LaunchSeconds + flyTime);
        card.MoveTo(target, flyTime).SetEase(Ease.InBack)
            .SetDelay(delay + LaunchSeconds).OnComplete(() => m_coinCardPool.Release(card));
    }

    /// <summary>
    /// Draws points in a cube until one falls inside the sphere, which about half do. Dropping z
    /// can only shorten the vector, so the result stays within the unit circle, denser towards the
    /// middle.
    /// </summary>
    private Vector2 InsideUnitCircle()
    {
        // The x and y of a point inside the unit sphere.
        while (true)
        {
            var p = new Vector3(m_rng.Range(-1f, 1f), m_rng.Range(-1f, 1f), m_rng.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
                return new Vector2(p.X, p.Y);
        }
    }

    private Image NewCard()
    {
        var card = m_flyLayer.Add(Image.ForIcon(UiIcon.CoinCard, 0, "coinCardTemplate"));
        // Anchored to the layer's corner so that Position can take the canvas coordinates used for
        // source and target.
        card.AnchorMin = card.AnchorMax = Vector2.Zero;
        card.Size = new Vector2(130f, 130f);
        // Cards in flight must not take clicks meant for the buttons under them.
        card.BlocksRaycasts = false;
        card.Active = false;
        return card;
    }

    public void Dispose()
    {
        m_addSubscription.Dispose();
        m_useSubscription.Dispose();
        m_bindings.Dispose();
        m_quitSubscription.Dispose();
        CountInFlight();
    }

    /// <summary>Cards still flying count at once (the game is ending or the screen going); their flights stop.</summary>
    private void CountInFlight()
    {
        foreach (var routine in m_routines)
            routine.Stop();
        m_routines.Clear();
        if (m_landing > 0)
        {
            m_userDataService.SetDoubleCoinCount(m_userDataService.GetDoubleCoinCount() + m_landing);
            m_landing = 0;
        }
    }
}
