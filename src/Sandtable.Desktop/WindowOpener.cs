using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop;

/// <summary>
/// Opens the game's window as the display settings ask: paced by the display's refresh (vsync)
/// unless a frame-rate row is chosen, with 4x multisampling only where the renderer affords it.
/// Multisampling is fixed when the window opens: a renderer not met before gets the cheap answer
/// (none), and the name the window reports is kept, so later starts choose by it. No second,
/// hidden window is opened to ask first: that cost a tenth of a second of every fresh start.
/// </summary>
internal static class WindowOpener
{
    public const string HiddenError = "The window opened hidden.";

    public const string ProbeLine = "First start on this renderer: ";

    public static bool Open(int width, int height, DisplaySettings display)
    {
        bool firstMeeting = display.antiAliasing == DisplaySettings.AntiAliasing.Auto && display.Renderer == null;
        bool msaa = DisplaySettings.UseMsaa(display.antiAliasing, display.Renderer);
        var flags = ConfigFlags.ResizableWindow;
        if (msaa)
            flags |= ConfigFlags.Msaa4xHint;
        if (display.frameRate == DisplaySettings.FrameRate.Display)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Sandtable");
        if (!Raylib.IsWindowReady())
            return false;
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow))
            Log.Error(HiddenError);
        string? renderer = GlRenderer.Name();
        if (firstMeeting)
            Log.Info(ProbeLine + (renderer ?? "unknown"));
        // A changed machine or driver shows up here; the next start chooses by it.
        display.RememberRenderer(renderer);
        Log.Info($"Renderer: {renderer ?? "unknown"}; anti-aliasing {(msaa ? "4x" : "off")} ({display.antiAliasing}), frame rate {display.frameRate}");
        return true;
    }

    /// <summary>Follows a change of the frame-rate setting in the open window.</summary>
    public static void ApplyPacing(DisplaySettings display)
    {
        if (display.frameRate == DisplaySettings.FrameRate.Display)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
