namespace Sandtable.Desktop.Audio;

/// <summary>
/// The host's sound device: synthesises the clips and loops and opens the device (or runs
/// silently). The game's sound manager and music player play through <see cref="Backend"/>.
/// </summary>
internal sealed class AudioSystem : IDisposable
{
    private readonly RaylibAudioBackend m_backend;

    public AudioSystem()
    {
        m_backend = new RaylibAudioBackend(SoundBank.Build(), MusicLoops.Build());
    }

    public RaylibAudioBackend Backend => m_backend;

    public bool Audible => m_backend.Ready;

    /// <summary>Feeds the playing music streams; once a frame after the game's frame.</summary>
    public void Update() => m_backend.Update();

    public void Dispose() => m_backend.Dispose();
}
