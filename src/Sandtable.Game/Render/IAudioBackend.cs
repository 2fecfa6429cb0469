using System.Numerics;

namespace Sandtable.Game.Render;

/// <summary>
/// What the host's audio layer offers the sound and music logic: voices that play one named clip
/// at a time, and looping music tracks by index. Every call must be harmless when there is no
/// audio device; the game then simply runs silently.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A new voice; the id is passed back to the calls below.</summary>
    int CreateVoice();

    /// <summary>Cuts whatever the voice was playing and starts the named clip on it; a looping clip plays until stopped.</summary>
    void PlayVoice(int voice, string clip, Vector3 position, float pitch, float volume, bool loop);

    bool IsVoicePlaying(int voice);

    /// <summary>Changes the volume of what the voice is playing (fades go through here).</summary>
    void SetVoiceVolume(int voice, float volume);

    /// <summary>Silences the voice.</summary>
    void StopVoice(int voice);

    /// <summary>Where sounds are heard from; positional voices pan relative to it.</summary>
    void SetListener(Vector3 position);

    /// <summary>Number of music tracks the host holds, in <see cref="BGMType"/> order.</summary>
    int MusicTrackCount { get; }

    /// <summary>Starts a track from its beginning, looping.</summary>
    void PlayMusic(int track);

    void StopMusic(int track);

    bool IsMusicPlaying(int track);

    void SetMusicVolume(int track, float volume);
}
