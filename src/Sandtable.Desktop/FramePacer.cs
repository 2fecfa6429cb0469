using Sandtable.Game.Shell;

namespace Sandtable.Desktop;

/// <summary>
/// How often the window draws, so that an idle game rests: never above the display's refresh
/// unless the player chose "uncapped", 10 frames a second or fewer while the window is hidden,
/// minimised or in the background (nothing drawn at all while it cannot be seen), and only now and then while nothing on screen can move (a
/// paused battle with no input and no animation running). The game itself still steps every
/// frame on real time, so sound and timers keep going; only drawing rests.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames a second while the window is not in front.</summary>
    public const int BackgroundFps = 10;

    /// <summary>
    /// Redraws a second of a still screen: something the host cannot see moving (an animation
    /// outside the tweens) shows, if choppily, rather than freezing.
    /// </summary>
    public const int StillRedrawFps = 4;

    /// <summary>What a display that does not say its refresh (a virtual screen) is taken to run at.</summary>
    public const int FallbackDisplayHz = 60;

    private bool m_everFocused;
    private double m_sinceDrawn = double.PositiveInfinity;

    /// <summary>The display's refresh in Hz, given what the platform reports (0 when it does not know).</summary>
    public static int DisplayRate(int reportedHz) => reportedHz is > 0 and <= 1000 ? reportedHz : FallbackDisplayHz;

    /// <summary>
    /// The window's target rate (0: as fast as it goes): a fixed-frame run races, the player's
    /// row holds, "display" follows the refresh, and a window in the background drops to
    /// <see cref="BackgroundFps"/> whatever was chosen.
    /// </summary>
    public static int TargetFps(bool fixedRun, DisplaySettings.FrameRate chosen, int displayHz, bool background)
    {
        if (fixedRun)
            return 0;
        int fps = chosen switch
        {
            DisplaySettings.FrameRate._30 => 30,
            DisplaySettings.FrameRate._60 => 60,
            DisplaySettings.FrameRate._120 => 0,
            _ => displayHz,
        };
        return background ? (fps == 0 ? BackgroundFps : Math.Min(fps, BackgroundFps)) : fps;
    }

    /// <summary>
    /// Whether the window is out of the player's sight or attention. A window that never had the
    /// focus (no window manager hands it out, as on a virtual screen) is not counted as in the background.
    /// </summary>
    public bool Background(bool hidden, bool minimised, bool focused)
    {
        if (focused)
            m_everFocused = true;
        return hidden || minimised || (m_everFocused && !focused);
    }

    /// <summary>
    /// Whether to draw this frame, <paramref name="seconds"/> after the last one: never while the
    /// window cannot be seen (hidden or minimised), else always, except on a still screen, which is
    /// redrawn only <see cref="StillRedrawFps"/> times a second.
    /// </summary>
    public bool ShouldDraw(bool shown, bool still, double seconds)
    {
        m_sinceDrawn += Math.Max(0, seconds);
        if (!shown)
            return false;
        if (still && m_sinceDrawn < 1.0 / StillRedrawFps)
            return false;
        m_sinceDrawn = 0;
        return true;
    }

    /// <summary>
    /// A screen is still when a fixed-frame run is not in progress, the game's clock stands (a
    /// paused battle), nothing animates on the interface's own clock and the player did nothing.
    /// </summary>
    public static bool IsStill(bool fixedRun, float timeScale, int runningTweens, bool overlayPlaying, bool input) =>
        !fixedRun && timeScale == 0f && runningTweens == 0 && !overlayPlaying && !input;
}
