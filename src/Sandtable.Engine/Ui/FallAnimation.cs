/*
 * Runs one tween on the target's Position: both play methods go through Slide, which kills any
 * running tween first so two never compete.
 */
using System.Numerics;
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Ui;

/// <summary>A target that drops in: it jumps to the start position and slides to the end one, on entry and on exit alike.</summary>
public sealed class FallAnimation : IWindowAnimation
{
    private Tween? m_slide;

    public FallAnimation(Widget target, Vector2 start, Vector2 end)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Start = start;
        End = end;
    }

    public Widget Target { get; }

    public Vector2 Start { get; set; }

    public Vector2 End { get; set; }

    public float Duration { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.InOutSine;

    public void PlayEntry(Action? onEnd = null) => Slide(onEnd);

    public void PlayExit(Action? onEnd = null) => Slide(onEnd);

    public void Finish()
    {
        // Killed first, or a running slide could overwrite End on a later frame.
        Kill();
        Target.Position = End;
    }

    public void Kill()
    {
        m_slide?.Kill();
        m_slide = null;
    }

    private void Slide(Action? onEnd)
    {
        Kill();
        // Set before the tween is made, because it reads its starting value from Position when it
        // begins.
        Target.Position = Start;
        // A negative or NaN Duration fails the comparison and becomes 0.
        m_slide = Target.MoveTo(End, Duration > 0f ? Duration : 0f).SetEase(Ease).SetUpdate(true);
        if (onEnd != null)
            m_slide.OnComplete(onEnd);
    }
}
