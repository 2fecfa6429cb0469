using System.Numerics;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Ui.Home;

/// <summary>
/// The strip at the top: coins, gems, rank score and soldier groups, with add buttons to the coin
/// shop. It hosts the reward fly effect and the field-full pop-up, and slides in and out with the
/// game state.
/// </summary>
public sealed class ResourceView : UiWindow, IShowableView
{
    public const string Path = UiPaths.ResourceView;

    /// <summary>
    /// Parked position: 320 units up, more than the strip's own height of 300, so nothing of it
    /// remains in view.
    /// </summary>
    private static readonly Vector2 s_topStart = new(0f, -320f);
    private static readonly Vector2 s_topEnd = new(0f, 0f);

    private ResourceViewModel? m_viewModel;
    private ResEffect? m_effect;
    private FlyLayer? m_flyLayer;
    private Widget m_top = null!;
    private Widget m_soldierRes = null!;
    private Tween? m_slide;
    private Tween? m_soldierTween;
    private Tween? m_coinCount;
    private Tween? m_gemCount;
    private bool m_shown;

    public ResourceView(UiCanvas? canvas = null) : base(canvas)
    {
    }

    public float fadeDuration { get; set; } = 0.5f;

    public ResourceViewModel? ViewModel => m_viewModel;

    public ResEffect? Effect => m_effect;

    public MessageErrorFull? ErrorFull { get; private set; }

    /// <summary>The layer the reward flights are drawn in, the parent of every flying icon.</summary>
    public Widget? FlyRoot => m_flyLayer;

    /// <summary>The rank badge that flies to the rank counter.</summary>
    public Image? RankEffect => m_flyLayer?.RankEffect;

    internal UiBurst? BurstOf(ResKind kind) => m_flyLayer?.BurstOf(kind);

    /// <summary>Whether the bar is shown or sliding in (false once it starts sliding out).</summary>
    public bool Shown => m_shown;

    public bool SoldierResShown => m_soldierRes.Active;

    protected override void Build(Widget root)
    {
        var player = Context.GetContext(Launcher.PlayerContextName);
        var userData = player?.GetService<IUserDataService>() ?? throw new InvalidOperationException("no player data service");
        var level = player.GetService<ILevelService>();
        m_viewModel = new ResourceViewModel(userData, level, player.GetService<IThirdPartSDKService>());
        m_effect = new ResEffect(userData, () => level?.GetEmptySlot() ?? -1, join: level == null ? null : level.JoinArmy);
        Own(m_effect);

        root.BlocksRaycasts = true;
        m_top = root.Add(new Widget("top"));
        m_top.Place(new Vector2(0.5f, 0f), s_topEnd, new Vector2(1080f, 300f));
        var shade = m_top.Add(new Image("Shade") { Color = Palette.DeepBlue.Fade(0.35f) });
        shade.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080f, 150f));

        var coin = HomeWidgets.Pill(m_top, "Coin", UiIcon.Coin, new Vector2(0f, 0f), new Vector2(70f, 36f), "coinNumText", "coinAddButton");
        var gem = HomeWidgets.Pill(m_top, "Gem", UiIcon.Gem, new Vector2(0.5f, 0f), new Vector2(10f, 36f), "gemNumText", "gemAddButton");
        var rank = HomeWidgets.Pill(m_top, "Rank", UiIcon.Rank, new Vector2(1f, 0f), new Vector2(-40f, 36f), "rankNumText", null);
        m_soldierRes = m_top.Add(new Widget("soldierRes"));
        m_soldierRes.Place(new Vector2(1f, 0f), new Vector2(-40f, 150f), new Vector2(300f, 90f));
        var soldier = HomeWidgets.Pill(m_soldierRes, "Soldier", UiIcon.Soldier, new Vector2(1f, 0.5f), Vector2.Zero, "soldierNumText", "soldierAddButton");

        var vm = m_viewModel;
        var bindings = new BindingSet<ResourceView, UserData>(this, vm.userData);
        var effect = m_effect;
        // The counters show the record (less a prepaid collect still in flight); a landing reward only counts them up to what it will be.
        bindings.Bind(nameof(UserData.coin), u => u.coin, c => coin.Number.Value = c - effect.CoinBehind)
            .Bind(nameof(UserData.gem), u => u.gem, g => gem.Number.Value = g - effect.GemBehind)
            .Bind(nameof(UserData.rankScore), u => u.rankScore, r =>
            {
                rank.Number.Value = r;
                rank.Icon.IconVariant = UIRefInstance.RankIconFor(r);
            })
            .Bind(nameof(UserData.soldierGroupCount), u => u.soldierGroupCount, n => soldier.Number.Value = n);
        var commands = new BindingSet<ResourceView, ResourceViewModel>(this, vm);
        coin.Add!.Clicked += commands.BindCommand(vm.OnCoinAddButton);
        gem.Add!.Clicked += commands.BindCommand(vm.OnGemAddButton);
        soldier.Add!.Clicked += commands.BindCommand(vm.OnSoldierAddButton);

        effect.CountUp += (kind, target, delay, seconds) =>
        {
            if (kind == ResKind.Coin)
                m_coinCount = Count(coin.Number, m_coinCount, target, delay, seconds);
            else
                m_gemCount = Count(gem.Number, m_gemCount, target, delay, seconds);
        };
        effect.PropertyChanged += (_, e) =>
        {
            switch (e.PropertyName)
            {
                case nameof(ResEffect.CoinPulse):
                    coin.Icon.Scale = new Vector2(1f + (effect.CoinPulse - 1f) * 3.3f);
                    coin.Number.Scale = new Vector2(effect.CoinPulse);
                    break;
                case nameof(ResEffect.GemPulse):
                    gem.Icon.Scale = new Vector2(1f + (effect.GemPulse - 1f) * 3.3f);
                    gem.Number.Scale = new Vector2(effect.GemPulse);
                    break;
                case nameof(ResEffect.SoldierPulse):
                    soldier.Icon.Scale = new Vector2(1f + (effect.SoldierPulse - 1f) * 3.3f);
                    soldier.Number.Scale = new Vector2(effect.SoldierPulse);
                    break;
                case nameof(ResEffect.RankPunch):
                    rank.Icon.Scale = rank.Number.Scale = new Vector2(1f + effect.RankPunch);
                    break;
            }
        };

        var fly = m_flyLayer = root.Add(new FlyLayer(effect)
        {
            CoinTarget = coin.Icon,
            GemTarget = gem.Icon,
            SoldierTarget = soldier.Icon,
            RankTarget = rank.Icon,
        });
        // The reward lines float in the shared tips layer, made here when the army screen has not made it.
        if (GetSoldierTips.instance == null)
            Own(GetSoldierTips.CreateDefault(Canvas));
        ErrorFull = new MessageErrorFull(root);
        fly.BringToFront();
    }

    /// <summary>
    /// Explicit, so that callers through the interface get the slide, while the plain Show(true)
    /// inside Slide reaches the window's own method and doesn't recurse.
    /// </summary>
    void IShowableView.Show(bool show) => Slide(show);

    public void OnMatch() => Sandtable.Engine.Messaging.Messenger.Default.Publish(new Shell.Messages.ShowViewMessage(ShowViewType.MatchView, 0, this));

    /// <summary>Slides the bar in or out; asking for what it already does changes nothing.</summary>
    public void Slide(bool show)
    {
        if (show == m_shown)
            return;
        m_shown = show;
        if (show)
        {
            Show(true);
            m_slide = HomeWidgets.Slide(m_top, s_topStart, s_topEnd, fadeDuration, Ease.OutBack);
        }
        else
        {
            m_slide = HomeWidgets.Slide(m_top, m_top.Position, s_topStart, fadeDuration, Ease.InBack, () => Hide());
        }
    }

    /// <summary>Shows or hides the soldier-group counter with a quick scale.</summary>
    public void ShowSoliderRes(bool show)
    {
        var res = m_soldierRes;
        if (show)
        {
            res.Active = true;
            res.Scale = Vector2.Zero;
            m_soldierTween = res.ScaleTo(Vector2.One, 0.2f);
        }
        else
        {
            m_soldierTween = res.ScaleTo(Vector2.Zero, 0.2f)
                .OnComplete(() => res.Active = false);
        }
    }

    /// <summary>Counts a counter up to a reward's target; with no time to count it jumps once the burst has led in.</summary>
    private static Tween Count(NumberText number, Tween? running, int target, float delay, float seconds)
    {
        // Stopped now, not when the new count starts after its delay.
        running?.Kill();
        return number.Animate("value", () => number.Value, v => number.Value = v, target, seconds > 0f ? seconds : 0f).SetDelay(delay);
    }
}
