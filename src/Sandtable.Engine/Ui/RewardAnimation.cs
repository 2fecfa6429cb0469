using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Tweens;

namespace Sandtable.Engine.Ui;

/// <summary>
/// A reward view that fades: it is set to <see cref="From"/> at once, then after
/// <see cref="Delay1"/> fades to <see cref="To"/> over <see cref="Duration"/>, waits
/// <see cref="Delay2"/> and ends. <see cref="Started"/> is raised as the fade begins.
/// In the exit and the activation roles it fades from wherever the view stands; registered in the
/// entry or activation role it puts the view at <see cref="From"/> at once.
/// </summary>
public sealed class RewardAnimation : IWindowAnimation
{
    private Sequence? m_sequence;

    public RewardAnimation(Widget view) => View = view ?? throw new ArgumentNullException(nameof(view));

    public Widget View { get; }

    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    public float Duration { get; set; } = 2f;

    public float Delay1 { get; set; }

    public float Delay2 { get; set; }

    public event Action? Started;

    public void PlayEntry(Action? onEnd = null) => Play(true, null, onEnd);

    public void PlayExit(Action? onEnd = null) => Play(true, null, onEnd);

    void IViewAnimation.Play(AnimationType role, Action? started, Action? ended) => Play(role == AnimationType.Entry, started, ended);

    void IViewAnimation.OnRegistered(View view, AnimationType role)
    {
        if (role is AnimationType.Entry or AnimationType.Activation)
            View.Alpha = From;
    }

    public void Finish()
    {
        Kill();
        View.Alpha = To;
    }

    public void Kill()
    {
        m_sequence?.Kill();
        m_sequence = null;
    }

    private void Play(bool fromStart, Action? started, Action? onEnd)
    {
        Kill();
        if (fromStart)
            View.Alpha = From;
        var sequence = View.Sequence().SetUpdate(true);
        if (Delay1 > 0f)
            sequence.AppendInterval(Delay1);
        sequence.AppendCallback(() =>
        {
            started?.Invoke();
            Started?.Invoke();
        });
        sequence.Append(View.FadeTo(To, Duration > 0f ? Duration : 0f));
        if (Delay2 > 0f)
            sequence.AppendInterval(Delay2);
        if (onEnd != null)
            sequence.OnComplete(onEnd);
        m_sequence = sequence;
    }
}
