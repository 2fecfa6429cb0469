using System.Diagnostics;
using System.Globalization;
using Sandtable.Engine;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Desktop;

/// <summary>
/// Times the cold start: from the process's start to the first frame on which the home screen
/// takes a press, less the time the logo stayed up after the load had finished; and the work
/// alone, which also leaves out the root window's wait before it enters the home screen (game
/// time, counted from the first frame after the logo; a slow frame's overrun stays in the work)
/// and the home screen's entry (its slide-in, during which it takes no press). Logged once, with
/// the moment the logo was first up.
/// </summary>
internal sealed class ColdStartMeter(LoadingScreen loading)
{
    public const string LinePrefix = "Cold start:";

    private bool m_done;
    private double m_shownAt = double.NaN;

    public void Check(MainWindow? main)
    {
        if (m_done || main?.CurrentState != GameState.Startup || main.StartupView is not StartupView home)
            return;
        if (!home.Root.Active)
            return;
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (double.IsNaN(m_shownAt))
            m_shownAt = sinceStart;
        if (!home.Root.Interactable)
            return;
        m_done = true;
        double interactive = sinceStart - loading.HoldMs;
        double entry = sinceStart - m_shownAt;
        double wait = MainWindow.StartupDelay * 1000.0;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "{0} home interactive {1:0} ms after the process started (loading {2:0} ms; the logo's extra {3:0} ms left out); work {4:0} ms (the root window's {5:0} ms wait and the home's {6:0} ms entry left out too); the logo up at {7:0} ms",
            LinePrefix, interactive, loading.LoadMs, loading.HoldMs, interactive - wait - entry, wait, entry, loading.FirstFrameAt));
    }
}
