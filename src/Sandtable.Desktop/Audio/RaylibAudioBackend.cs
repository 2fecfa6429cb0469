using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Audio;

/// <summary>
/// The audio layer on raylib. Each voice holds aliases of the clips it has played (aliases share
/// the clip's samples), so starting a clip on a busy voice cuts only that voice's sound. Without an
/// audio device every call does nothing and the game runs silently.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly bool m_ready;
    private readonly bool m_ownsDevice;
    private readonly Dictionary<string, Sound> m_clips = new();
    /// <summary>
    /// Voice index to that voice's aliases by clip name. CreateVoice extends this list,
    /// m_voiceCurrent and m_voiceLoop together, so one index fits the three.
    /// </summary>
    private readonly List<Dictionary<string, Sound>> m_voiceAliases = new();
    private readonly List<string?> m_voiceCurrent = new();
    private readonly List<bool> m_voiceLoop = new();
    private readonly Music[] m_music;
    /// <summary>
    /// Native copies of the music bytes, one for each loaded track; they are owned here and freed
    /// in Dispose.
    /// </summary>
    private readonly void*[] m_musicData;
    private readonly bool[] m_musicLoaded;
    private Vector3 m_listener;

    public RaylibAudioBackend(IReadOnlyDictionary<string, byte[]> sounds, byte[][] music)
    {
        m_music = new Music[music.Length];
        m_musicData = new void*[music.Length];
        m_musicLoaded = new bool[music.Length];
        if (!Raylib.IsAudioDeviceReady())
        {
            QuietAudioStart.InitAudioDevice();
            m_ownsDevice = true;
        }
        m_ready = Raylib.IsAudioDeviceReady();
        if (!m_ready)
        {
            Log.Info("No audio device: the game runs without sound.");
            return;
        }
        // Music is fed once a frame: a stream buffer of this many frames (186 ms at the music's
        // rate) outlasts a frame of a window resting in the background at 10 frames a second.
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        foreach (KeyValuePair<string, byte[]> pair in sounds)
        {
            Wave wave = Raylib.LoadWaveFromMemory(".wav", pair.Value);
            if (!Raylib.IsWaveValid(wave))
            {
                Log.Warning($"Sound '{pair.Key}' could not be read.");
                continue;
            }
            m_clips[pair.Key] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        for (int i = 0; i < music.Length; i++)
            LoadMusic(i, music[i]);
    }

    /// <summary>Frames of each half of a music stream's buffer.</summary>
    public const int MusicBufferFrames = 4096;

    /// <summary>False when there is no device and nothing is heard.</summary>
    public bool Ready => m_ready;

    /// <summary>
    /// Counts the tracks handed to the constructor, including unreadable ones and those skipped for
    /// lack of a device.
    /// </summary>
    public int MusicTrackCount => m_music.Length;

    // The stream decodes from this memory while it plays, so it lives outside the managed heap until unload.
    private void LoadMusic(int track, byte[] data)
    {
        void* copy = NativeMemory.Alloc((nuint)data.Length);
        data.AsSpan().CopyTo(new Span<byte>(copy, data.Length));
        // A zero-terminated ".wav", which tells raylib which decoder to use.
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        Music m = Raylib.LoadMusicStreamFromMemory(type, (byte*)copy, data.Length);
        if (!Raylib.IsMusicValid(m))
        {
            // No stream refers to the copy, so it is freed at once; m_musicLoaded stays false and
            // HasTrack refuses the track.
            NativeMemory.Free(copy);
            Log.Warning($"Music track {track} could not be read.");
            return;
        }
        // Music is a struct, so the flag must be set before the value is copied into the array.
        m.Looping = true;
        m_music[track] = m;
        m_musicData[track] = copy;
        m_musicLoaded[track] = true;
    }

    public int CreateVoice()
    {
        m_voiceAliases.Add(new Dictionary<string, Sound>());
        m_voiceCurrent.Add(null);
        m_voiceLoop.Add(false);
        return m_voiceAliases.Count - 1;
    }

    public void PlayVoice(int voice, string clip, Vector3 position, float pitch, float volume, bool loop)
    {
        // The cast to uint turns a negative index into a huge one, so one comparison covers both
        // ends. An unknown clip returns here, before the stop below, and leaves the voice's
        // present sound running.
        if (!m_ready || (uint)voice >= (uint)m_voiceAliases.Count || !m_clips.TryGetValue(clip, out Sound source))
            return;
        Dictionary<string, Sound> aliases = m_voiceAliases[voice];
        string? current = m_voiceCurrent[voice];
        if (current != null && aliases.TryGetValue(current, out Sound playing))
            Raylib.StopSound(playing);
        // The alias is made on the first play of this clip on this voice and reused afterwards.
        if (!aliases.TryGetValue(clip, out Sound alias))
        {
            alias = Raylib.LoadSoundAlias(source);
            aliases[clip] = alias;
        }
        // Pitch is a speed factor held between a quarter and four times; 0 becomes 0.25.
        Raylib.SetSoundPitch(alias, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        m_voiceCurrent[voice] = clip;
        m_voiceLoop[voice] = loop;
    }

    /// <summary>
    /// Changes the alias played last; the next PlayVoice sets its own volume again.
    /// </summary>
    public void SetVoiceVolume(int voice, float volume)
    {
        if (CurrentAlias(voice) is { } alias)
            Raylib.SetSoundVolume(alias, volume);
    }

    public void StopVoice(int voice)
    {
        if (!m_ready || (uint)voice >= (uint)m_voiceAliases.Count)
            return;
        // With the flag left on, the next Update would start the sound again.
        m_voiceLoop[voice] = false;
        if (CurrentAlias(voice) is { } alias)
            Raylib.StopSound(alias);
    }

    /// <summary>
    /// Finds the alias of the clip the voice played last, even if it has ended or been stopped.
    /// Null means no device, an index out of range or a voice that has played nothing.
    /// </summary>
    private Sound? CurrentAlias(int voice)
    {
        if (!m_ready || (uint)voice >= (uint)m_voiceAliases.Count)
            return null;
        string? current = m_voiceCurrent[voice];
        return current != null && m_voiceAliases[voice].TryGetValue(current, out Sound alias) ? alias : null;
    }

    /// <summary>
    /// A looping voice counts as playing in the short silence between its clip's end and the
    /// restart in Update.
    /// </summary>
    public bool IsVoicePlaying(int voice) =>
        CurrentAlias(voice) is { } alias && (Raylib.IsSoundPlaying(alias) || m_voiceLoop[voice]);

    // The camera hears the whole table from about the same distance, so sounds are not panned or attenuated.
    public void SetListener(Vector3 position) => m_listener = position;

    public Vector3 Listener => m_listener;

    public void PlayMusic(int track)
    {
        if (m_ready && HasTrack(track))
            Raylib.PlayMusicStream(m_music[track]);
    }

    public void StopMusic(int track)
    {
        if (m_ready && HasTrack(track))
            Raylib.StopMusicStream(m_music[track]);
    }

    public bool IsMusicPlaying(int track) => m_ready && HasTrack(track) && Raylib.IsMusicStreamPlaying(m_music[track]);

    public void SetMusicVolume(int track, float volume)
    {
        if (m_ready && HasTrack(track))
            Raylib.SetMusicVolume(m_music[track], volume);
    }

    /// <summary>Once a frame: keeps the music streams fed.</summary>
    public void Update()
    {
        if (!m_ready)
            return;
        for (int i = 0; i < m_music.Length; i++)
        {
            if (m_musicLoaded[i])
                Raylib.UpdateMusicStream(m_music[i]);
        }
        // Sounds do not loop by themselves in raylib: a looping voice that ran out starts again.
        for (int v = 0; v < m_voiceLoop.Count; v++)
        {
            if (m_voiceLoop[v] && CurrentAlias(v) is { } alias && !Raylib.IsSoundPlaying(alias))
                Raylib.PlaySound(alias);
        }
    }

    private bool HasTrack(int track) => (uint)track < (uint)m_music.Length && m_musicLoaded[track];

    public void Dispose()
    {
        if (m_ready)
        {
            // Aliases use the samples of their clips, so they are unloaded before the clips.
            foreach (Dictionary<string, Sound> aliases in m_voiceAliases)
            {
                foreach (Sound alias in aliases.Values)
                    Raylib.UnloadSoundAlias(alias);
            }
            foreach (Sound sound in m_clips.Values)
                Raylib.UnloadSound(sound);
            for (int i = 0; i < m_music.Length; i++)
            {
                if (!m_musicLoaded[i])
                    continue;
                // The stream reads from the native copy, so it must be closed before that memory
                // is freed.
                Raylib.UnloadMusicStream(m_music[i]);
                NativeMemory.Free(m_musicData[i]);
                m_musicLoaded[i] = false;
            }
        }
        m_voiceAliases.Clear();
        m_clips.Clear();
        if (m_ownsDevice && Raylib.IsAudioDeviceReady())
            Raylib.CloseAudioDevice();
    }
}
