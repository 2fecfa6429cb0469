using System.Runtime.InteropServices;

namespace Sandtable.Desktop;

/// <summary>
/// Turns the system's polite stop requests (SIGTERM, SIGINT, SIGHUP) into a flag the frame loop
/// reads, so the game ends between frames and saves, instead of dying mid-frame.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = new();
    private volatile bool m_requested;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            m_registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The loop quits at the end of this frame; a second request is honoured at once.
                context.Cancel = !m_requested;
                m_requested = true;
            }));
        }
    }

    public bool Requested => m_requested;

    public void Dispose()
    {
        foreach (var registration in m_registrations)
            registration.Dispose();
        m_registrations.Clear();
    }
}
