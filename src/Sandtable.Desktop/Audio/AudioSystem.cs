namespace Sandtable.Desktop.Audio;

/// <summary>
/// The host's sound device: synthesises the clips and loops and opens the device (or runs
/// silently). The game's sound manager and music player play through <see cref="Backend"/>.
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
    }

    /// <summary>The clips and loops as WAV bytes; pure computation, so it may run off the window's thread.</summary>
    public static (Dictionary<string, byte[]> Sounds, byte[][] Music) Synthesise() => (SoundBank.Build(), MusicLoops.Build());

    public RaylibAudioBackend Backend => m_backend;

    public bool Audible => m_backend.Ready;

    /// <summary>Feeds the playing music streams; once a frame after the game's frame.</summary>
    public void Update() => m_backend.Update();

    public void Dispose() => m_backend.Dispose();
}
