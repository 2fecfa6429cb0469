namespace Sandtable.Engine.Ui;

/// <summary>How a window comes and goes; <see cref="UiWindow"/> plays it on show and on close.</summary>
public interface IWindowAnimation
{
    void PlayEntry(Action? onEnd = null);

    void PlayExit(Action? onEnd = null);

    /// <summary>Jumps to the fully shown state.</summary>
    void Finish();

    void Kill();
}
