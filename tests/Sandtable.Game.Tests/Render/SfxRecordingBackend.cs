using System.Numerics;
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Render;

/// <summary>
/// An audio layer that keeps what each voice and track is doing, so tests can hear what the
/// logic asked for. A voice plays until another clip replaces it.
/// </summary>
internal sealed class SfxRecordingBackend(int musicTracks = 3) : IAudioBackend
{
    public readonly List<string?> voiceClips = new();
    public readonly List<float> voicePitch = new();
    public readonly List<float> voiceVolume = new();
    public readonly List<(int voice, string clip)> plays = new();
    public readonly List<bool> voiceLoop = new();
    public readonly bool[] musicPlaying = new bool[musicTracks];
    public readonly float[] musicVolume = new float[musicTracks];
    public readonly int[] musicStarts = new int[musicTracks];
    public Vector3 listener;

    public int MusicTrackCount => musicTracks;

    public int CreateVoice()
    {
        voiceClips.Add(null);
        voicePitch.Add(1f);
        voiceVolume.Add(1f);
        voiceLoop.Add(false);
        return voiceClips.Count - 1;
    }

    public void PlayVoice(int voice, string clip, Vector3 position, float pitch, float volume, bool loop)
    {
        voiceClips[voice] = clip;
        voicePitch[voice] = pitch;
        voiceVolume[voice] = volume;
        voiceLoop[voice] = loop;
        plays.Add((voice, clip));
    }

    public bool IsVoicePlaying(int voice) => voiceClips[voice] != null;

    public void SetVoiceVolume(int voice, float volume) => voiceVolume[voice] = volume;

    public void StopVoice(int voice)
    {
        voiceClips[voice] = null;
        voiceLoop[voice] = false;
    }

    /// <summary>How often a clip was started, on any voice.</summary>
    public int Played(string clip) => plays.Count(p => p.clip == clip);

    public void SetListener(Vector3 position) => listener = position;

    public void PlayMusic(int track)
    {
        musicPlaying[track] = true;
        musicStarts[track]++;
    }

    public void StopMusic(int track) => musicPlaying[track] = false;

    public bool IsMusicPlaying(int track) => musicPlaying[track];

    public void SetMusicVolume(int track, float volume) => musicVolume[track] = volume;

    /// <summary>Clips still sounding, in voice order.</summary>
    public List<string> Sounding()
    {
        var result = new List<string>();
        foreach (string? clip in voiceClips)
        {
            if (clip != null)
                result.Add(clip);
        }
        return result;
    }
}
