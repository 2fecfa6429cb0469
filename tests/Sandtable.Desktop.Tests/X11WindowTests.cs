using Raylib_cs;
using Sandtable.Desktop.Tests.Ui;

namespace Sandtable.Desktop.Tests;

/// <summary>The game's own window found on the X server by its process, and its map state read as it changes.</summary>
[Collection(WindowCollection.Name)]
public sealed class X11WindowTests
{
    [DisplayFact]
    public void AnUnmappedWindowIsNotViewableAndAMappedOneIs()
    {
        SharedWindow.Run(() =>
        {
            using var window = X11Window.Find();
            Assert.NotNull(window);
            double now = 0;
            try
            {
                // The assembly's window opens hidden: unmapped.
                Assert.False(window.Viewable(now));
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                Raylib.PollInputEvents();
                now += X11Window.AskEvery;
                Assert.True(WaitFor(window, true, ref now));
                // Asked again only after a while: in between the last answer stands.
                Raylib.SetWindowState(ConfigFlags.HiddenWindow);
                Assert.True(window.Viewable(now + X11Window.AskEvery * 0.5));
                now += X11Window.AskEvery;
                Assert.True(WaitFor(window, false, ref now));
            }
            finally
            {
                Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            }
        });
    }

    // Mapping goes through the server; a few round trips may pass before it shows.
    private static bool WaitFor(X11Window window, bool viewable, ref double now)
    {
        for (int i = 0; i < 50; i++, now += X11Window.AskEvery)
        {
            if (window.Viewable(now) == viewable)
                return true;
            Thread.Sleep(20);
        }
        return false;
    }
}
