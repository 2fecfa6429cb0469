using Sandtable.Game.Shell;

namespace Sandtable.Game.Render;

/// <summary>
/// Plays one music track at a time. A newly chosen track fades in over a second (optionally after
/// a wait) while every other playing track fades out over a second and stops. Fades run on the
/// time the host passes to <see cref="Update"/>, which should be unscaled so pausing the game
/// does not freeze the music halfway.
/// </summary>
public sealed class BGMPlayer
{
    public const float FadeSeconds = 1f;

    public static BGMPlayer? instance
    {
        get => SceneComponents.Current.music;
        private set => SceneComponents.Current.music = value;
    }

    private readonly IAudioBackend m_backend;
    private readonly Track[] m_tracks;
    private float m_musicVolume = 1f;

    private struct Track
    {
        public bool playing;
        public float volume;
        public bool fading;
        public float from;
        public float to;
        public float elapsed;
        // Seconds left before a delayed fade-in starts; -1 when none is pending.
        public float wait;
        public float waitTarget;
        public bool stopAtEnd;
    }

    public BGMPlayer(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        m_backend = backend;
        m_tracks = new Track[Math.Max(0, backend.MusicTrackCount)];
        for (int i = 0; i < m_tracks.Length; i++)
        {
            m_tracks[i].volume = m_musicVolume;
            m_tracks[i].wait = -1f;
        }
    }

    public float musicVolume => m_musicVolume;

    public int trackCount => m_tracks.Length;

    public void Start() => instance = this;

    public void Destroy()
    {
        if (instance == this)
            instance = null;
    }

    public bool IsPlaying(BGMType type) => Valid((int)type) && m_tracks[(int)type].playing;

    /// <summary>The track's current volume (0 for a track that does not exist).</summary>
    public float Volume(BGMType type) => Valid((int)type) ? m_tracks[(int)type].volume : 0f;

    /// <summary>Switches to the track: it fades in (after <paramref name="wait"/> seconds), every other playing track fades out.</summary>
    public void PlayBGM(BGMType type, float wait = 0f)
    {
        if (!float.IsFinite(wait))
            wait = 0f;
        for (int i = 0; i < m_tracks.Length; i++)
        {
            ref Track track = ref m_tracks[i];
            if (i == (int)type)
            {
                if (!track.playing)
                {
                    track.playing = true;
                    m_backend.PlayMusic(i);
                    if (wait > 0f)
                    {
                        // The track keeps its current volume until the fade begins; one faded out earlier stays silent.
                        track.fading = false;
                        track.stopAtEnd = false;
                        track.wait = wait;
                        track.waitTarget = m_musicVolume;
                    }
                    else
                    {
                        BeginFade(ref track, 0f, m_musicVolume, stop: false);
                    }
                    Apply(i);
                }
                else if (track.stopAtEnd)
                {
                    // Called back while it was still fading out: turn the fade round instead of letting the music die.
                    BeginFade(ref track, track.volume, m_musicVolume, stop: false);
                }
            }
            else if (track.playing && !track.stopAtEnd)
            {
                BeginFade(ref track, track.volume, 0f, stop: true);
            }
        }
    }

    /// <summary>Sets the music volume and applies it to every track at once; running fades keep their own end.</summary>
    public void SetVolume(float volume)
    {
        m_musicVolume = SFXManager.Clamp01(volume);
        for (int i = 0; i < m_tracks.Length; i++)
        {
            m_tracks[i].volume = m_musicVolume;
            Apply(i);
        }
    }

    /// <summary>Advances delayed starts and fades.</summary>
    public void Update(float deltaTime)
    {
        if (!(deltaTime > 0f))
            return;
        for (int i = 0; i < m_tracks.Length; i++)
        {
            ref Track track = ref m_tracks[i];
            float step = deltaTime;
            if (track.wait >= 0f)
            {
                track.wait -= step;
                if (track.wait > 0f)
                    continue;
                float over = -track.wait;
                track.wait = -1f;
                BeginFade(ref track, 0f, track.waitTarget, stop: false);
                step = over;
            }
            if (!track.fading)
                continue;
            track.elapsed += step;
            // Frame times summed in floats fall a hair short of a whole second; that still counts as done.
            if (track.elapsed >= FadeSeconds - 1e-4f)
                track.elapsed = FadeSeconds;
            float t = track.elapsed / FadeSeconds;
            track.volume = track.from + (track.to - track.from) * t;
            if (track.elapsed >= FadeSeconds)
            {
                track.fading = false;
                if (track.stopAtEnd)
                {
                    track.stopAtEnd = false;
                    track.playing = false;
                    m_backend.StopMusic(i);
                }
            }
            Apply(i);
        }
    }

    private static void BeginFade(ref Track track, float from, float to, bool stop)
    {
        track.wait = -1f;
        track.fading = true;
        track.from = from;
        track.to = to;
        track.elapsed = 0f;
        track.stopAtEnd = stop;
        track.volume = from;
    }

    private void Apply(int i) => m_backend.SetMusicVolume(i, m_tracks[i].volume);

    private bool Valid(int i) => (uint)i < (uint)m_tracks.Length;
}
