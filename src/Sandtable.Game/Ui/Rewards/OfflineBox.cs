using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// The home screen's offline-reward box: it shakes now and then, wears a badge while something
/// waits to be collected, and opens the reward window.
/// </summary>
public sealed class OfflineBox : Widget, IDisposable
{
    public const float FirstShake = 1f;
    public const float ShakeEvery = 3f;

    private readonly Button m_button;
    private readonly OfflineReward? m_reward;
    private readonly Image m_badge;
    private float m_nextShakeTime = FirstShake;
    private float m_nextBadgeCheck;
    private Tween? m_shake;

    /// <param name="reward">What waits to be collected; none shows no badge.</param>
    public OfflineBox(OfflineReward? reward = null) : base("OfflineBox")
    {
        m_reward = reward;
        (m_button, var box) = RewardWidgets.Entry(this, "OfflineBoxButton", UiIcon.Box, 1, "offlineBox", "offline.title");
        offlineBox = box;
        m_button.Clicked += ShowHangUpReward;
        // A plain dot: the window says how much.
        m_badge = Add(new Image("offlineBadge") { Shape = ImageShape.Circle, Color = Palette.Red, LineWidth = 4f, LineColor = Palette.White, Active = false });
        m_badge.Place(new Vector2(1f, 0f), new Vector2(2f, -4f), new Vector2(44f, 44f));
    }

    /// <summary>Whether the badge says a reward waits.</summary>
    public bool BadgeShown => m_badge.Active;

    public Image offlineBox { get; }

    public Button Button => m_button;

    public void ShowHangUpReward() => Messenger.Default.Publish(new ShowViewMessage(ShowViewType.Offline, 0, this));

    /// <summary>Starts the shakes again from the first, as when the screen is shown.</summary>
    public void Restart() => m_nextShakeTime = FirstShake;

    protected override void Update(float deltaTime)
    {
        // What waits grows with the clock, not with a change of the record: a look once a second is enough.
        m_nextBadgeCheck -= deltaTime;
        if (m_reward != null && m_nextBadgeCheck <= 0f)
        {
            m_nextBadgeCheck = 1f;
            var (coin, gem) = m_reward.Current();
            m_badge.Active = coin > 0 || gem > 0;
        }
        m_nextShakeTime -= deltaTime;
        if (m_nextShakeTime > 0f)
            return;
        m_nextShakeTime += ShakeEvery;
        var box = offlineBox;
        m_shake = box.PunchRotation(5f, 1f)
            .OnComplete(() => box.Rotation = 0f);
    }

    public void Dispose() => m_shake?.Kill();
}
