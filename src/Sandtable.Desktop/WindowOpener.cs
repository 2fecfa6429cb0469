using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop;

/// <summary>
/// Opens the game's window as the display settings ask: paced by the display's refresh (vsync)
/// unless a frame-rate row is chosen, with 4x multisampling only where the renderer affords it.
/// Multisampling is fixed when the window opens, so a renderer not met before is asked once from a
/// hidden window first, and the answer is kept for later starts.
/// </summary>
internal static class WindowOpener
{
    public const string HiddenError = "The window opened hidden.";

    public const string ProbeLine = "First start on this renderer: ";

    public static bool Open(int width, int height, DisplaySettings display)
    {
        bool probed = display.antiAliasing == DisplaySettings.AntiAliasing.Auto && display.Renderer == null;
        if (probed)
            display.RememberRenderer(Probe());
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
        // raylib keeps the flags of a closed window: the probe's hidden one must not hide this one.
        if (probed)
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow))
            Log.Error(HiddenError);
        string? renderer = GlRenderer.Name();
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

    private static string? Probe()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Sandtable");
        if (!Raylib.IsWindowReady())
            return null;
        try
        {
            string? name = GlRenderer.Name();
            Log.Info(ProbeLine + (name ?? "unknown"));
            return name;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
