using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>The home screen's offline-reward box: it shakes now and then and opens the reward window.</summary>
public sealed class OfflineBox : Widget, IDisposable
{
    public const float FirstShake = 1f;
    public const float ShakeEvery = 3f;

    private readonly Button m_button;
    private float m_nextShakeTime = FirstShake;
    private Tween? m_shake;

    public OfflineBox() : base("OfflineBox")
    {
        (m_button, var box) = RewardWidgets.Entry(this, "OfflineBoxButton", UiIcon.Box, 1, "offlineBox", "offline.title");
        offlineBox = box;
        m_button.Clicked += ShowHangUpReward;
    }

    public Image offlineBox { get; }

    public Button Button => m_button;

    public void ShowHangUpReward() => Messenger.Default.Publish(new ShowViewMessage(ShowViewType.Offline, 0, this));

    /// <summary>Starts the shakes again from the first, as when the screen is shown.</summary>
    public void Restart() => m_nextShakeTime = FirstShake;

    protected override void Update(float deltaTime)
    {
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
