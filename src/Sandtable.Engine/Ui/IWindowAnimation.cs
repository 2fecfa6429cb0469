using Sandtable.Engine.Mvvm;

namespace Sandtable.Engine.Ui;

/// <summary>How a window comes and goes; <see cref="UiWindow"/> plays it on show and on close.</summary>
public interface IWindowAnimation : IViewAnimation
{
    void PlayEntry(Action? onEnd = null);

    void PlayExit(Action? onEnd = null);

    /// <summary>Jumps to the fully shown state.</summary>
    void Finish();

    /// <summary>Entry and exit play as such; in the activation roles it has nothing to do and ends at once.</summary>
    void IViewAnimation.Play(AnimationType role, Action? started, Action? ended) => PlayRole(this, role, started, ended);

    /// <summary>Starts, then plays entry or exit, or for another role runs <paramref name="other"/> and ends at once.</summary>
    static void PlayRole(IWindowAnimation animation, AnimationType role, Action? started, Action? ended, Action? other = null)
    {
        started?.Invoke();
        switch (role)
        {
            case AnimationType.Entry:
                animation.PlayEntry(ended);
                break;
            case AnimationType.Exit:
                animation.PlayExit(ended);
                break;
            default:
                other?.Invoke();
                ended?.Invoke();
                break;
        }
    }
}
