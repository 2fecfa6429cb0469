using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Ui;

using Tweens = Sandtable.Engine.Tweens.Tweens;

/// <summary>
/// A dialog's entry and exit: the scale root grows from nothing while the view fades in and the
/// backdrop darkens to three quarters; on exit all three go back to nothing. Runs on real time,
/// so a paused game still opens its dialogs.
/// </summary>
public sealed class DialogAnimation
{
    public const float BackdropOpacity = 0.75f;

    private Tween? m_scale;
    private Tween? m_fade;
    private Tween? m_backdropFade;

    public DialogAnimation(Widget view, Widget scaleRoot, Image? backdrop = null)
    {
        View = view ?? throw new ArgumentNullException(nameof(view));
        ScaleRoot = scaleRoot ?? throw new ArgumentNullException(nameof(scaleRoot));
        Backdrop = backdrop;
    }

    public Widget View { get; }

    public Widget ScaleRoot { get; }

    public Image? Backdrop { get; }

    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.InOutSine;

    /// <summary>Clip played as the animation starts; null for none.</summary>
    public string? Sound { get; set; }

    public bool Playing => m_scale?.IsActive == true;

    public void PlayEntry(Action? onEnd = null)
    {
        Kill();
        ScaleRoot.Scale = System.Numerics.Vector2.Zero;
        View.Alpha = 0f;
        if (Backdrop != null)
            Backdrop.Alpha = 0f;
        Run(1f, 1f, BackdropOpacity, onEnd);
    }

    public void PlayExit(Action? onEnd = null)
    {
        Kill();
        Run(0f, 0f, 0f, onEnd);
    }

    /// <summary>Jumps to the fully shown state.</summary>
    public void Finish()
    {
        Kill();
        ScaleRoot.Scale = System.Numerics.Vector2.One;
        View.Alpha = 1f;
        if (Backdrop != null)
            Backdrop.Alpha = BackdropOpacity;
    }

    public void Kill()
    {
        m_scale?.Kill();
        m_fade?.Kill();
        m_backdropFade?.Kill();
        m_scale = m_fade = m_backdropFade = null;
    }

    private void Run(float scale, float alpha, float backdrop, Action? onEnd)
    {
        UIAudio.Play(Sound);
        float seconds = Duration > 0f ? Duration : 0f;
        m_fade = Tweens.To(() => View.Alpha, a => View.Alpha = a, alpha, seconds).SetUpdate(true);
        if (Backdrop != null)
            m_backdropFade = Tweens.To(() => Backdrop.Alpha, a => Backdrop.Alpha = a, backdrop, seconds).SetUpdate(true);
        m_scale = Tweens.To(() => ScaleRoot.Scale, s => ScaleRoot.Scale = s, new System.Numerics.Vector2(scale), seconds)
            .SetEase(Ease).SetUpdate(true);
        if (onEnd != null)
            m_scale.OnComplete(onEnd);
    }
}
