using Raylib_cs;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop;

/// <summary>
/// The window as a desktop game keeps it: F11 or Alt+Enter toggle a borderless fullscreen at the
/// display's size, and the place, size and fullscreen state are kept for the next start, put back
/// on a display that still exists.
/// </summary>
internal sealed class WindowPlace
{
    private readonly DisplaySettings m_display;
    private WindowGeometry m_windowed;

    public WindowPlace(DisplaySettings display) => m_display = display;

    /// <summary>The size to open with: --window when given, else the last run's, else the default.</summary>
    public static (int Width, int Height) StartSize(HostOptions options, DisplaySettings display) =>
        !options.WindowGiven && display.Window is { } kept ? (kept.Width, kept.Height) : (options.Width, options.Height);

    /// <summary>Puts the open window where the last run left it (unless --window chose a size).</summary>
    public void Restore(bool sizeGiven)
    {
        m_windowed = Current(fullscreen: false);
        if (sizeGiven || m_display.Window is not { } kept)
            return;
        var placed = kept.ClampTo(Displays());
        Raylib.SetWindowSize(placed.Width, placed.Height);
        Raylib.SetWindowPosition(placed.X, placed.Y);
        m_windowed = placed with { Fullscreen = false };
        if (placed.Fullscreen)
            Toggle();
    }

    /// <summary>F11, or Enter with Alt held: fullscreen on or off. True when it toggled this frame.</summary>
    public bool HandleKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool pressed = Raylib.IsKeyPressed(KeyboardKey.F11)
            || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
        if (pressed)
            Toggle();
        return pressed;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void Toggle()
    {
        // The windowed place is what comes back when fullscreen ends, and what the next start keeps.
        if (!IsFullscreen)
            m_windowed = Current(fullscreen: false);
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Keeps how the window stands now for the next start.</summary>
    public void Remember()
    {
        bool fullscreen = IsFullscreen;
        var geometry = fullscreen ? m_windowed with { Fullscreen = true } : Current(fullscreen: false);
        m_display.RememberWindow(geometry);
    }

    private static WindowGeometry Current(bool fullscreen)
    {
        var position = Raylib.GetWindowPosition();
        return new WindowGeometry((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }

    private static List<(int X, int Y, int Width, int Height)> Displays()
    {
        var displays = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i);
            int h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
                displays.Add(((int)at.X, (int)at.Y, w, h));
        }
        return displays;
    }
}
