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
    private volatile bool m_disposed;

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
                if (!m_requested)
                    _ = EndIfStuck();
                m_requested = true;
            }));
        }
    }

    /// <summary>How long the loop has to end and save after a stop request before the process ends without it.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(20);

    public bool Requested => m_requested;

    /// <summary>A frame that never ends (a stuck file, a hung device) must not make the game unstoppable.</summary>
    private async Task EndIfStuck()
    {
        await Task.Delay(Grace).ConfigureAwait(false);
        if (m_disposed)
            return;
        Engine.Log.Error("The game did not end within " + Grace.TotalSeconds + " s of the stop request; ending without saving.");
        Environment.Exit(DesktopHost.SaveFailedExit);
    }

    public void Dispose()
    {
        m_disposed = true;
        foreach (var registration in m_registrations)
            registration.Dispose();
        m_registrations.Clear();
    }
}
