using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Ui;

/// <summary>
/// A dialog's entry and exit: the scale root grows from nothing to its own scale while the view
/// fades in (unless <see cref="FadeView"/> is off) and the backdrop darkens to three quarters; on
/// exit all of it goes back to nothing. Runs on real time, so a paused game still opens its dialogs.
/// </summary>
public sealed class DialogAnimation : IWindowAnimation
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
        m_ownScale = scaleRoot.Scale;
    }

    private readonly System.Numerics.Vector2 m_ownScale;

    public Widget View { get; }

    public Widget ScaleRoot { get; }

    public Image? Backdrop { get; }

    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.InOutSine;

    /// <summary>Whether the whole view fades with the scale (a plain scale pop leaves it as it is).</summary>
    public bool FadeView { get; set; } = true;

    /// <summary>Clip played as the animation starts; null for none.</summary>
    public string? Sound { get; set; }

    public bool Playing => m_scale?.IsActive == true;

    public void PlayEntry(Action? onEnd = null)
    {
        Kill();
        ScaleRoot.Scale = System.Numerics.Vector2.Zero;
        if (FadeView)
            View.Alpha = 0f;
        if (Backdrop != null)
            Backdrop.Alpha = 0f;
        Run(m_ownScale, 1f, BackdropOpacity, onEnd);
    }

    public void PlayExit(Action? onEnd = null)
    {
        Kill();
        Run(System.Numerics.Vector2.Zero, 0f, 0f, onEnd);
    }

    /// <summary>In the activation roles there is nothing to move: its sound plays and it ends at once.</summary>
    void Mvvm.IViewAnimation.Play(Mvvm.AnimationType role, Action? started, Action? ended) =>
        IWindowAnimation.PlayRole(this, role, started, ended, () => UIAudio.Play(Sound));

    /// <summary>Jumps to the fully shown state.</summary>
    public void Finish()
    {
        Kill();
        ScaleRoot.Scale = m_ownScale;
        if (FadeView)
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

    private void Run(System.Numerics.Vector2 scale, float alpha, float backdrop, Action? onEnd)
    {
        UIAudio.Play(Sound);
        float seconds = Duration > 0f ? Duration : 0f;
        if (FadeView)
            m_fade = View.FadeTo(alpha, seconds).SetUpdate(true);
        if (Backdrop != null)
            m_backdropFade = Backdrop.FadeTo(backdrop, seconds).SetUpdate(true);
        m_scale = ScaleRoot.ScaleTo(scale, seconds)
            .SetEase(Ease).SetUpdate(true);
        if (onEnd != null)
            m_scale.OnComplete(onEnd);
    }
}
