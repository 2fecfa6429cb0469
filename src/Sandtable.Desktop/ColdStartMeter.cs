using System.Diagnostics;
using System.Globalization;
using Sandtable.Engine;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui.Home;

namespace Sandtable.Desktop;

/// <summary>
/// Times the cold start: from the process's start to the first frame on which the home screen
/// takes a press, less the time the logo stayed up after the load had finished. Logged once.
/// </summary>
internal sealed class ColdStartMeter(LoadingScreen loading)
{
    public const string LinePrefix = "Cold start:";

    private bool m_done;

    public void Check(MainWindow? main)
    {
        if (m_done || main?.CurrentState != GameState.Startup || main.StartupView is not StartupView home)
            return;
        if (!home.Root.Active || !home.Root.Interactable)
            return;
        m_done = true;
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "{0} home interactive {1:0} ms after the process started (loading {2:0} ms; the logo's extra {3:0} ms left out)",
            LinePrefix, sinceStart - loading.HoldMs, loading.LoadMs, loading.HoldMs));
    }
}
