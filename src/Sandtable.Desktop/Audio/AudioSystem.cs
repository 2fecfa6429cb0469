using Sandtable.Engine;
using Sandtable.Engine.Ui;
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Audio;

/// <summary>
/// The host's sound: synthesises the clips and loops, opens the device (or runs silently),
/// and creates the scene's sound manager and music player. One Update per frame.
/// </summary>
internal sealed class AudioSystem : IDisposable
{
    private readonly RaylibAudioBackend m_backend;

    public AudioSystem() : this(Synthesise())
    {
    }

    /// <summary>Opens the device with clips synthesised beforehand (on any thread, see <see cref="Synthesise"/>).</summary>
    public AudioSystem((Dictionary<string, byte[]> Sounds, byte[][] Music) clips)
    {
        m_backend = new RaylibAudioBackend(clips.Sounds, clips.Music);
        Sfx = new SFXManager(m_backend);
        Sfx.Start();
        Music = new BGMPlayer(m_backend);
        Music.Start();
        UIAudio.Player = PlayInterfaceClip;
    }

    /// <summary>The clips and loops as WAV bytes; pure computation, so it may run off the window's thread.</summary>
    public static (Dictionary<string, byte[]> Sounds, byte[][] Music) Synthesise() => (SoundBank.Build(), MusicLoops.Build());

    /// <summary>Interface clips go through the 2D pool; the toolkit's click name maps to our click sound.</summary>
    private static void PlayInterfaceClip(string clip) =>
        SFXManager.PlaySound(SFXManager.Use.Sound2D, new SFXManager.PlayData(clip == UIAudio.Click ? SoundNames.ButtonClick : clip));

    public SFXManager Sfx { get; }

    public BGMPlayer Music { get; }

    public bool Audible => m_backend.Ready;

    /// <summary>Music fades run on real time so a paused game does not freeze them halfway.</summary>
    public void Update()
    {
        Music.Update(Time.UnscaledDeltaTime);
        Sfx.Update();
        m_backend.Update();
    }

    public void Dispose()
    {
        if (UIAudio.Player == PlayInterfaceClip)
            UIAudio.Player = null;
        Music.Destroy();
        Sfx.Destroy();
        m_backend.Dispose();
    }
}
