using Sandtable.Engine;

namespace Sandtable.Game.Shell;

/// <summary>
/// Render resolution and frame rate. The host tells it the screen size; the render scale it
/// computes is what the host applies to the 3D view.
/// </summary>
public sealed class AppSettings
{
    public enum RenderRes
    {
        _Native = 0,
        _2440p = 1,
        _1080p = 2,
        _720p = 3,
        _480p = 4,
    }

    public enum Framerate
    {
        _30 = 0,
        _60 = 1,
        _120 = 2,
    }

    public const float MinRenderScale = 0.1f;
    public const float MaxRenderScale = 1f;

    public RenderRes maxRenderSize = RenderRes._720p;
    public Framerate targetFramerate = Framerate._30;

    private RenderRes m_CurrRenderRes;
    private int m_screenWidth;
    private int m_screenHeight;

    public AppSettings(int screenWidth, int screenHeight) => SetScreenSize(screenWidth, screenHeight);

    /// <summary>The resolution applied last.</summary>
    public RenderRes CurrRenderRes => m_CurrRenderRes;

    /// <summary>Fraction of the screen's pixels the 3D view is rendered at.</summary>
    public float RenderScale { get; private set; } = 1f;

    public void SetScreenSize(int width, int height)
    {
        m_screenWidth = Math.Max(1, width);
        m_screenHeight = Math.Max(1, height);
    }

    /// <summary>Applies the frame rate and the resolution, as when the scene starts.</summary>
    public void Start()
    {
        Time.TargetFrameRate = 300;
        Time.TargetFrameRate = FramerateTarget(targetFramerate);
        FlushRes(maxRenderSize);
    }

    /// <summary>The engine's frame-rate target for a setting; -1 leaves the platform's default (no cap).</summary>
    public static int FramerateTarget(Framerate framerate) => framerate switch
    {
        Framerate._30 => 30,
        Framerate._60 => 60,
        _ => -1,
    };

    /// <summary>Target short side in pixels; <see cref="RenderRes._Native"/> (or any unknown value) is the screen's own.</summary>
    public static int TargetShortSide(RenderRes res, int screenShortSide) => res switch
    {
        RenderRes._2440p => 2440,
        RenderRes._1080p => 1080,
        RenderRes._720p => 720,
        RenderRes._480p => 480,
        _ => screenShortSide,
    };

    public void FlushRes(RenderRes r)
    {
        int shortSide = Math.Min(m_screenWidth, m_screenHeight);
        float scale = TargetShortSide(r, shortSide) / (float)shortSide;
        RenderScale = Math.Clamp(scale, MinRenderScale, MaxRenderScale);
        m_CurrRenderRes = r;
    }

    /// <summary>The settings button: 720p goes to 1080p, 480p to 720p, anything else to 480p.</summary>
    public void OnResPress()
    {
        RenderRes next = m_CurrRenderRes switch
        {
            RenderRes._720p => RenderRes._1080p,
            RenderRes._480p => RenderRes._720p,
            _ => RenderRes._480p,
        };
        FlushRes(next);
    }
}
