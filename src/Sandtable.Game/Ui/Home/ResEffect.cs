using System.Collections;
using System.Globalization;
using System.Numerics;
using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Pooling;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Game.Config;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Hud;
using Sandtable.Engine.Ui;
using Loc = Sandtable.Engine.Localization.Localization;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Home;

/// <summary>
/// Pays every reward: flies coins, gems and soldier cards from the source to the resource bar,
/// counts the counters up, and credits coins and gems only when their flight has landed. A rank
/// change runs the rank flight and the promotion check. Drawing-free: the resource bar draws the
/// icons and the counter values it exposes.
/// </summary>
public sealed partial class ResEffect : ObservableObject, IDisposable
{
    /// <summary>Seconds between the launches of two icons of one flight.</summary>
    public const float IconStagger = 0.015f;
    public const float SoldierStagger = 0.15f;

    private readonly IUserDataService m_userDataService;
    private readonly Func<int> m_emptySlot;
    private readonly Action<SoldierData>? m_join;
    private readonly Func<IOnlineClient?> m_online;
    private readonly ObjectPool<FlyingIcon> m_coinPool;
    private readonly ObjectPool<FlyingIcon> m_gemPool;
    private readonly ObjectPool<FlyingIcon> m_soldierPool;
    private readonly List<FlyingIcon> m_flying = new();
    private readonly IDisposable m_subscription;
    private readonly IDisposable m_quitSubscription;
    // Payments announced on screen whose flight has not landed yet; a quit pays them at once.
    private readonly List<Payment> m_unpaid = new();
    private readonly Rng m_rng;
    private Routine? m_driver;
    private Tween? m_rankPunchTween;

    [ObservableProperty]
    private float m_coinPulse = 1f;

    [ObservableProperty]
    private float m_gemPulse = 1f;

    [ObservableProperty]
    private float m_soldierPulse = 1f;

    [ObservableProperty]
    private bool m_rankFlying;

    [ObservableProperty]
    private Vector2 m_rankPosition;

    [ObservableProperty]
    private float m_rankScale = 1f;

    /// <summary>The badge in flight: the icon of the score the change leads to.</summary>
    [ObservableProperty]
    private int m_rankFlightIcon = 1;

    /// <summary>Extra scale of the rank counter's text and icon while they punch on landing (0 at rest).</summary>
    [ObservableProperty]
    private float m_rankPunch;

    [ObservableProperty]
    private string? m_lastCoinTip;

    /// <param name="emptySlot">The level service's free-cell query (-1 when the field is full).</param>
    /// <param name="online">The online client the rank score is reported through (none: the score stays local).</param>
    /// <param name="join">How a won soldier joins the army (the level service's, which also stands it on the grid); without it, a record in the free cell.</param>
    public ResEffect(IUserDataService userDataService, Func<int> emptySlot, Rng? cosmetic = null, Func<IOnlineClient?>? online = null,
        Action<SoldierData>? join = null)
    {
        m_join = join;
        m_online = online ?? (static () => OnlineServices.Client);
        m_userDataService = userDataService ?? throw new ArgumentNullException(nameof(userDataService));
        m_emptySlot = emptySlot ?? throw new ArgumentNullException(nameof(emptySlot));
        m_rng = cosmetic ?? new Rng(7);
        m_coinPool = new ObjectPool<FlyingIcon>(() => new FlyingIcon(), 50, 50, onRelease: i => i.Reset());
        m_gemPool = new ObjectPool<FlyingIcon>(() => new FlyingIcon(), 40, 50, onRelease: i => i.Reset());
        m_soldierPool = new ObjectPool<FlyingIcon>(() => new FlyingIcon(), 1, 20, onRelease: i => i.Reset());
        m_subscription = Messenger.Default.Subscribe<ResAddMessage>(OnResAdd);
        m_quitSubscription = Messenger.Default.Subscribe<AppQuitMessage>(_ => CreditInFlight());
    }

    // Layout, in canvas units; the resource bar sets them from its widgets.
    public Vector2 Start { get; set; } = new(540f, 960f);
    public Vector2 CoinEnd { get; set; } = new(170f, 90f);
    public Vector2 GemEnd { get; set; } = new(520f, 90f);
    public Vector2 SoldierEnd { get; set; } = new(870f, 200f);
    public Vector2 RankEnd { get; set; } = new(870f, 90f);
    public Vector2 ExplosionRadius { get; set; } = new(260f, 260f);
    public float MoveTime { get; set; } = 0.6f;

    /// <summary>One-shot sounds when a counter has counted up, and of the rank flight (none when empty).</summary>
    public string? coinOverAudioClip { get; set; } = SoundNames.Coin;
    public string? gemOverAudioClip { get; set; } = SoundNames.GemOver;
    public string? soldierOverAudioClip { get; set; } = SoundNames.SoldierOver;
    public string? rankStartAudioClip { get; set; } = SoundNames.RankStart;
    public string? rankOverAudioClip { get; set; } = SoundNames.RankOver;

    /// <summary>The rattles while the counters count; one voice each, so a second reward restarts it.</summary>
    public SFXLoop coinAudioPerfab { get; } = new(SoundNames.CoinCount);
    public SFXLoop gemAudioPerfab { get; } = new(SoundNames.GemCount);
    public SFXLoop soldierAudioPerfab { get; } = new(SoundNames.SoldierCount);

    /// <summary>Seconds the counting rattle takes to fade out once the counter has arrived.</summary>
    public const float AudioFadeOut = 0.5f;

    /// <summary>Lifetime of the counter burst; a quarter of it is how early the counter starts.</summary>
    public float VfxLifetime { get; set; } = 0.4f;

    /// <summary>Icons in flight, for drawing; not to be changed.</summary>
    public IReadOnlyList<FlyingIcon> Flying => m_flying;

    /// <summary>Vertical lift of the gem tip over the coin tip, in canvas units.</summary>
    public float GemTipOffset { get; set; } = 96f;

    /// <summary>A counter burst starts (true) or stops (false); the rank counter's burst is a single one on landing.</summary>
    public event Action<ResKind, bool>? Burst;

    /// <summary>
    /// The coin or gem counter counts up to the value it will show once the payment lands: to
    /// the target, starting after the delay, over the seconds given (0: one jump after the delay).
    /// The counter otherwise shows the record.
    /// </summary>
    public event Action<ResKind, int, float, float>? CountUp;

    /// <summary>Advances the flying icons by a frame and returns the landed ones to their pools.</summary>
    public void Update(float deltaTime)
    {
        for (int i = m_flying.Count - 1; i >= 0; i--)
        {
            FlyingIcon icon = m_flying[i];
            if (!icon.Advance(deltaTime))
                continue;
            m_flying.RemoveAt(i);
            PoolOf(icon.Kind).Release(icon);
        }
    }

    /// <summary>
    /// Pays at once every coin, gem and rank change still in flight, so that ending the game
    /// mid-flight loses nothing the screen has shown; the flights themselves then pay nothing more.
    /// </summary>
    public void CreditInFlight()
    {
        for (int i = 0; i < m_unpaid.Count; i++)
        {
            Payment payment = m_unpaid[i];
            payment.Paid = true;
            switch (payment.Kind)
            {
                case ResKind.Coin:
                    Messenger.Default.Publish(new ModifierUserResMSG(payment.Value, 0, false, this));
                    break;
                case ResKind.Gem:
                    Messenger.Default.Publish(new ModifierUserResMSG(0, payment.Value, false, this));
                    break;
                default:
                    int score = RankScore.Add(m_userDataService.GetRankScore(), payment.Value);
                    m_userDataService.RaiseTopPVPRankLevel(RankScore.Tier(score));
                    m_userDataService.SetRankScore(score);
                    break;
            }
        }
        m_unpaid.Clear();
    }

    /// <summary>Coins and gems already in the balance whose icons have not landed: the counters show the balance less these.</summary>
    public int CoinBehind { get; private set; }

    /// <inheritdoc cref="CoinBehind"/>
    public int GemBehind { get; private set; }

    /// <summary>Payments still waiting for their flight to land.</summary>
    public int UnpaidCount => m_unpaid.Count;

    public void Dispose()
    {
        m_quitSubscription.Dispose();
        m_subscription.Dispose();
        m_driver?.Stop();
        m_rankPunchTween?.Kill();
        coinAudioPerfab.Stop();
        gemAudioPerfab.Stop();
        soldierAudioPerfab.Stop();
        m_flying.Clear();
        m_coinPool.Clear();
        m_gemPool.Clear();
        m_soldierPool.Clear();
    }

    private void OnResAdd(ResAddMessage message)
    {
        Vector2 source = message.startPos.X > 0f ? new Vector2(message.startPos.X, message.startPos.Y) : Start;
        if (message.coin > 0)
            RoutineScheduler.Main.Start(CounterEffect(ResKind.Coin, source, message.vfxCount, message.coin, message.hackCoin, message.prepaid));
        if (message.gem > 0)
            RoutineScheduler.Main.Start(CounterEffect(ResKind.Gem, source, message.vfxCount, message.gem, false, message.prepaid));
        if (message.rankScore != 0)
            RoutineScheduler.Main.Start(RankEffect(message.rankScore));
        if (message.soliderData != null)
            RoutineScheduler.Main.Start(SoldierEffect(source, message.soliderData));
    }

    private IEnumerator CounterEffect(ResKind kind, Vector2 source, int count, int value, bool hackCoin, bool prepaid = false)
    {
        bool coin = kind == ResKind.Coin;
        hackCoin &= coin;
        count = Math.Max(1, count);
        // A prepaid reward is in the balance already: there is nothing left to credit, and the
        // counter holds it back until the icons land.
        var payment = new Payment(kind, value) { Paid = prepaid };
        if (!prepaid)
            m_unpaid.Add(payment);
        else if (coin)
            CoinBehind += value;
        else
            GemBehind += value;
        if (coin)
            LaunchIcons(kind, source, count, ExplosionRadius, CoinEnd, 1f, 0.75f, spin: false, IconStagger);
        else
            LaunchIcons(kind, source, count, ExplosionRadius, GemEnd, 0.55f, 0.4f, spin: true, IconStagger);
        float spread = (count - 1) * IconStagger;
        float lead = 0.25f * VfxLifetime;
        float wait = FlyingIcon.LaunchTime + MoveTime - lead;
        if (wait > 0f)
            yield return new WaitForSeconds(wait);

        Burst?.Invoke(kind, true);
        SFXLoop audio = coin ? coinAudioPerfab : gemAudioPerfab;
        audio.Play();
        UserData user = m_userDataService.GetUserData();
        // Saturating, as the credit is: the count must end on what the record will hold, never wrap negative.
        // A prepaid reward is in the record already.
        int target = (int)Math.Min((long)(coin ? user.coin : user.gem) + (prepaid ? 0 : hackCoin ? value / 2 * 3L : value), int.MaxValue);
        CountUp?.Invoke(kind, target, lead, spread);
        if (coin)
            Pulse(v => CoinPulse = v, lead, spread);
        else
            Pulse(v => GemPulse = v, lead, spread);
        yield return new WaitForSeconds(lead + spread);

        Burst?.Invoke(kind, false);
        audio.FadeOut(AudioFadeOut);
        Play2D(coin ? coinOverAudioClip : gemOverAudioClip);
        yield return new WaitForSeconds(0.1f);
        if (payment.Paid && !prepaid)
            yield break;
        if (!prepaid)
        {
            payment.Paid = true;
            m_unpaid.Remove(payment);
            Messenger.Default.Publish(new ModifierUserResMSG(coin ? value : 0, coin ? 0 : value, false, this));
        }
        else if (coin)
            CoinBehind -= value;
        else
            GemBehind -= value;

        GetSoldierTips? tips = GetSoldierTips.instance;
        if (!coin)
        {
            tips?.NewTips(UiColor.White, TipText("tips.gem", value), GemTipOffset, false);
        }
        else if (!hackCoin)
        {
            LastCoinTip = TipText("tips.coin", value);
            tips?.NewTips(UiColor.White, LastCoinTip, 0f, true);
        }
        else if (LastCoinTip != null)
        {
            // The bonus raises the coin tip still floating, if there is one; it adds none of its own.
            LastCoinTip = TipText("tips.coin", value / 2 * 3);
            tips?.lastCoinText?.SetText(LastCoinTip);
        }
    }

    private static string TipText(string key, int value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} + {1:D}", Loc.Current.GetText(key), value);

    private IEnumerator SoldierEffect(Vector2 source, List<SoldierData> soldiers)
    {
        if (soldiers.Count == 0)
            yield break;
        // Soldiers join the army at once; only the cards take their time.
        for (int i = 0; i < soldiers.Count; i++)
        {
            SoldierData entry = soldiers[i];
            if (m_join != null)
            {
                var record = new SoldierData(entry.type, entry.level, entry.slot);
                m_join(record);
                entry.slot = record.slot;
                continue;
            }
            if (entry.slot == -1)
                entry.slot = m_emptySlot();
            m_userDataService.AddMySoldierData(entry.type, entry.level, entry.slot);
        }
        Vector2 radius = soldiers.Count == 1 ? Vector2.Zero : ExplosionRadius * 0.5f;
        int launched = Math.Min(soldiers.Count, m_soldierPool.MaxSize);
        for (int i = 0; i < launched; i++)
        {
            FlyingIcon card = LaunchIcon(ResKind.Soldier, source, radius, SoldierEnd, i * SoldierStagger, 1f, 1f, spin: true);
            card.CardType = SoldierLevelTable.GetSoldierLevel(soldiers[i].type);
        }
        float spread = (soldiers.Count - 1) * SoldierStagger;
        float lead = 0.25f * VfxLifetime;
        float wait = FlyingIcon.LaunchTime + MoveTime - lead;
        if (wait > 0f)
            yield return new WaitForSeconds(wait);

        Burst?.Invoke(ResKind.Soldier, true);
        // A single card or two land too quickly for a rattle.
        if (spread > 0.5f)
            soldierAudioPerfab.Play();
        RoutineScheduler.Main.Start(SoldierTips(soldiers));
        Pulse(v => SoldierPulse = v, lead, spread);
        yield return new WaitForSeconds(Math.Max(spread, 0.15f));
        Burst?.Invoke(ResKind.Soldier, false);
        soldierAudioPerfab.FadeOut(AudioFadeOut);
        Play2D(soldierOverAudioClip);
    }

    private static void Play2D(string? clip)
    {
        if (!string.IsNullOrEmpty(clip))
            SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(clip));
    }

    /// <summary>Moves the icons on game time while any fly.</summary>
    private IEnumerator Drive()
    {
        while (m_flying.Count > 0)
        {
            yield return null;
            Update(Engine.Time.DeltaTime);
        }
    }

    private IEnumerator SoldierTips(List<SoldierData> soldiers)
    {
        yield return new WaitForSeconds(0.2f);
        float showTime = soldiers.Count == 1 ? 1f : 0.1f;
        for (int i = 0; i < soldiers.Count; i++)
        {
            GetSoldierTips.instance?.NewGetSoldierTips(soldiers[i].type, soldiers[i].level, showTime);
            yield return new WaitForSeconds(0.35f);
        }
    }

    private IEnumerator RankEffect(int change)
    {
        int score = RankScore.Add(m_userDataService.GetRankScore(), change);
        var payment = new Payment(ResKind.Rank, change);
        m_unpaid.Add(payment);
        yield return new WaitForSeconds(change > 0 ? 1f : 0.5f);
        Play2D(rankStartAudioClip);

        int tier = RankScore.Tier(score);
        if (m_userDataService.RaiseTopPVPRankLevel(tier))
            Messenger.Default.Publish(new ShowViewMessage(ShowViewType.JingJi, RankScore.PromotionGems(tier), this));

        RankFlightIcon = UIRefInstance.RankIconFor(score);
        RankPosition = Start;
        RankScale = 1f;
        RankFlying = true;
        yield return new WaitForSeconds(1f);
        Vector2 from = Start;
        float moveTime = MoveTime;
        for (float t = 0f; t < moveTime;)
        {
            yield return null;
            t += Engine.Time.DeltaTime > 0f ? Engine.Time.DeltaTime : 0f;
            float k = moveTime > 0f ? Math.Clamp(t / moveTime, 0f, 1f) : 1f;
            RankPosition = Vector2.Lerp(from, RankEnd, Eases.Evaluate(Ease.InBack, k));
            RankScale = 1f + (0.4f - 1f) * k;
        }
        Play2D(rankOverAudioClip);
        Burst?.Invoke(ResKind.Rank, true);
        RankFlying = false;
        m_rankPunchTween?.Kill();
        RankPunch = 0f;
        m_rankPunchTween = Tweens.Punch(() => { }, o => RankPunch = o.X, Vector3.One, 0.2f, 2, 1f)
            .OnComplete(() => RankPunch = 0f);
        if (payment.Paid)
            yield break;
        payment.Paid = true;
        m_unpaid.Remove(payment);
        m_userDataService.SetRankScore(score);
        ReportRank(change);
    }

    /// <summary>
    /// The board's score is the truth: the change goes on top of it and is reported back. An
    /// account with no score yet enters the board with the local one, or it would never be listed.
    /// </summary>
    private void ReportRank(int change)
    {
        IOnlineClient? client = m_online();
        if (client?.LocalUser is not { } me)
            return;
        string board = OnlineServices.RankBoardId;
        client.LoadUserScore(board, me.ProfileId, score =>
        {
            if (score != null)
                m_userDataService.SetRankScore(RankScore.Clamp(change + score.Value));
            client.ReportScore(board, m_userDataService.GetRankScore(), static _ => { });
        });
    }

    private void LaunchIcons(ResKind kind, Vector2 source, int count, Vector2 radius, Vector2 target,
        float launchScale, float endScale, bool spin, float stagger)
    {
        ObjectPool<FlyingIcon> pool = PoolOf(kind);
        // The pool's cap bounds what is drawn; the payment never depends on the icons.
        int room = pool.MaxSize - pool.CountActive;
        int n = Math.Min(count, Math.Max(0, room));
        for (int i = 0; i < n; i++)
            LaunchIcon(kind, source, radius, target, i * stagger, launchScale, endScale, spin);
    }

    private FlyingIcon LaunchIcon(ResKind kind, Vector2 source, Vector2 radius, Vector2 target, float delay,
        float launchScale, float endScale, bool spin)
    {
        Vector2 offset = InsideUnitCircle() * radius;
        float angle = 0f;
        if (spin)
            angle = m_rng.Range(360f, 720f) * (offset.X > 0f ? -2f : 2f);
        FlyingIcon icon = PoolOf(kind).Get();
        icon.Launch(kind, source, offset, target, delay, MoveTime, launchScale, endScale, angle);
        m_flying.Add(icon);
        if (m_driver is not { IsRunning: true })
            m_driver = RoutineScheduler.Main.Start(Drive());
        return icon;
    }

    private Vector2 InsideUnitCircle()
    {
        // A point inside the unit sphere, keeping x and y.
        while (true)
        {
            float x = m_rng.Range(-1f, 1f), y = m_rng.Range(-1f, 1f), z = m_rng.Range(-1f, 1f);
            if (x * x + y * y + z * z <= 1f)
                return new Vector2(x, y);
        }
    }

    private static void Pulse(Action<float> setter, float delay, float spread)
    {
        int beats = Math.Max(1, (int)MathF.Round(spread / 0.1f));
        float scale = 1f;
        Tweens.To(() => scale, v => { scale = v; setter(v); }, 1.3f, 0.1f).SetDelay(delay).SetLoops(beats * 2, LoopType.Yoyo)
            .OnComplete(() => setter(1f));
    }

    private ObjectPool<FlyingIcon> PoolOf(ResKind kind) => kind switch
    {
        ResKind.Coin => m_coinPool,
        ResKind.Gem => m_gemPool,
        _ => m_soldierPool,
    };

    private sealed class Payment(ResKind kind, int value)
    {
        public ResKind Kind { get; } = kind;
        public int Value { get; } = value;
        public bool Paid { get; set; }
    }
}
