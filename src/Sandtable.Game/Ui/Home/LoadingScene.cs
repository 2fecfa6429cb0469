using System.Numerics;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Home;

/// <summary>
/// The first scene: the publisher's logo on a plain background while the game scene loads. The
/// logo's reference size is read once, from the screen width at creation (the height when the
/// screen starts landscape-left); a later rotation re-sizes the logo from that same reference.
/// The game scene takes over once it has loaded and the logo has shown for <see cref="LogoSeconds"/>.
/// </summary>
public sealed class LoadingScene
{
    public const float LogoSeconds = 3f;

    /// <summary>The logo's width to height.</summary>
    public const float LogoAspect = 1.4238f;

    /// <summary>The dark variant's background, 18/255 grey.</summary>
    public static readonly UiColor DarkBackground = new(18, 18, 18, 255);

    public static readonly UiColor LightBackground = UiColor.White;

    private readonly float m_logoSeconds;
    private float m_elapsed;

    public LoadingScene(int screenWidth, int screenHeight, ScreenOrientation orientation, bool isDark = true, float logoSeconds = LogoSeconds)
    {
        this.isDark = isDark;
        this.orientation = orientation;
        width = orientation == ScreenOrientation.LandscapeLeft ? screenHeight : screenWidth;
        m_logoSeconds = Math.Max(0f, logoSeconds);
        LogoSize = SizeLogo(width, orientation);
    }

    public bool isDark { get; }

    /// <summary>Reference size for the logo, fixed at creation.</summary>
    public int width { get; }

    /// <summary>The orientation last seen.</summary>
    public ScreenOrientation orientation { get; private set; }

    public Vector2 LogoSize { get; private set; }

    public UiColor Background => isDark ? DarkBackground : LightBackground;

    /// <summary>Seconds the logo has been up.</summary>
    public float Elapsed => m_elapsed;

    /// <summary>Whether the logo has had its time; the switch waits for this and for the load.</summary>
    public bool LogoTimeOver => m_elapsed >= m_logoSeconds;

    /// <summary>One frame of the scene: a changed orientation re-sizes the logo.</summary>
    public void Update(float unscaledDeltaTime, ScreenOrientation current)
    {
        if (float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f)
            m_elapsed += unscaledDeltaTime;
        if (current == orientation)
            return;
        orientation = current;
        LogoSize = SizeLogo(width, current);
    }

    /// <summary>Whether the game scene may replace this one.</summary>
    public bool CanActivate(bool loaded) => loaded && LogoTimeOver;

    /// <summary>A third of the reference wide in portrait; a fifth of it high otherwise (whole-pixel divisions).</summary>
    public static Vector2 SizeLogo(int width, ScreenOrientation orientation)
    {
        if (orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown)
        {
            int w = width / 3;
            return new Vector2(w, w / LogoAspect);
        }
        int h = width / 5;
        return new Vector2(h * LogoAspect, h);
    }

    /// <summary>A desktop window is portrait while it is taller than wide.</summary>
    public static ScreenOrientation OrientationOf(int width, int height) =>
        height >= width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
}
