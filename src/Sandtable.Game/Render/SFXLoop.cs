using Sandtable.Engine.Tweens;
using Tweens = Sandtable.Engine.Tweens.Tweens;

namespace Sandtable.Game.Render;

/// <summary>
/// A looping sound on a voice of its own, started at full volume and faded out when done, like
/// the counter's rattle while a reward counts up. A new start while it plays or fades restarts it.
/// </summary>
public sealed class SFXLoop
{
    private SFXSource? m_source;
    private Tween? m_fade;

    public SFXLoop(string? clip) => this.clip = clip;

    public string? clip { get; set; }

    /// <summary>The voice, made on the first start; null until then or without a sound manager.</summary>
    public SFXSource? source => m_source;

    public bool isPlaying => m_source?.isPlaying == true;

    /// <summary>Plays the clip in a loop at full volume (times the global sound volume).</summary>
    public void Play()
    {
        m_fade?.Kill();
        m_fade = null;
        if (string.IsNullOrEmpty(clip) || SFXManager.Instance is not { } manager)
            return;
        m_source ??= manager.CreateSource(SFXManager.Use.Sound2D);
        m_source.Play(clip, default, 1f, manager.volume, loop: true);
    }

    /// <summary>Fades the volume to 0 over the given seconds, then stops the voice.</summary>
    public void FadeOut(float seconds)
    {
        if (m_source is not { } source)
            return;
        m_fade?.Kill();
        m_fade = Tweens.To(() => source.volume, source.SetVolume, 0f, Math.Max(0f, seconds))
            .OnComplete(() =>
            {
                m_fade = null;
                source.Stop();
            });
    }

    public void Stop()
    {
        m_fade?.Kill();
        m_fade = null;
        m_source?.Stop();
    }
}
