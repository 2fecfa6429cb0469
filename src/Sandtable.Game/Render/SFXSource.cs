using System.Numerics;

namespace Sandtable.Game.Render;

/// <summary>One sound voice of a use kind; it remembers what it was last told to play.</summary>
public sealed class SFXSource
{
    private readonly IAudioBackend m_backend;

    internal SFXSource(IAudioBackend backend, SFXManager.Use use, int voice)
    {
        m_backend = backend;
        this.use = use;
        this.voice = voice;
    }

    public SFXManager.Use use { get; }

    /// <summary>The backend's voice id.</summary>
    public int voice { get; }

    public string? clip { get; private set; }

    public Vector3 position { get; private set; }

    public float pitch { get; private set; } = 1f;

    public float volume { get; private set; } = 1f;

    /// <summary>The clip plays over and over until <see cref="Stop"/>.</summary>
    public bool loop { get; private set; }

    public bool isPlaying => m_backend.IsVoicePlaying(voice);

    /// <summary>Starts the clip, cutting whatever this voice still played.</summary>
    public void Play(string clip, Vector3 position, float pitch, float volume, bool loop = false)
    {
        this.clip = clip;
        this.position = position;
        this.pitch = pitch;
        this.volume = volume;
        this.loop = loop;
        m_backend.PlayVoice(voice, clip, position, pitch, volume, loop);
    }

    public void SetVolume(float value)
    {
        volume = SFXManager.Clamp01(value);
        m_backend.SetVoiceVolume(voice, volume);
    }

    public void Stop() => m_backend.StopVoice(voice);
}
