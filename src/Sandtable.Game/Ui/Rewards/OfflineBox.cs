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
        Size = new Vector2(170f, 200f);
        m_button = Add(new Button("", ButtonLook.Secondary, "OfflineBoxButton") { CornerRadius = 36f });
        m_button.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(160f, 150f));
        m_button.Label.Active = false;
        offlineBox = m_button.Add(Image.ForIcon(UiIcon.Box, 1, "offlineBox"));
        offlineBox.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(120f, 120f));
        m_button.Clicked += ShowHangUpReward;
        var caption = Add(new Text("", "OfflineCaption") { FontSize = 30f, Color = Palette.White, Outline = true });
        caption.SetKey("offline.title");
        caption.Place(new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(220f, 50f));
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
        m_shake?.Kill();
        m_shake = Tweens.Punch(() => { }, o => box.Rotation = o.Z, new Vector3(0f, 0f, 5f), 1f, 10, 1f)
            .OnComplete(() => box.Rotation = 0f);
    }

    public void Dispose() => m_shake?.Kill();
}
