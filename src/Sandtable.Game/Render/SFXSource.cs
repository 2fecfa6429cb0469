using System.Numerics;

namespace Sandtable.Game.Render;

/// <summary>One pooled sound voice of a use kind; it remembers what it was last told to play.</summary>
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

    public bool isPlaying => m_backend.IsVoicePlaying(voice);

    /// <summary>Starts the clip, cutting whatever this voice still played.</summary>
    public void Play(string clip, Vector3 position, float pitch, float volume)
    {
        this.clip = clip;
        this.position = position;
        this.pitch = pitch;
        this.volume = volume;
        m_backend.PlayVoice(voice, clip, position, pitch, volume);
    }
}
