using Sandtable.Engine;
using Sandtable.Engine.Storage;

namespace Sandtable.Game.Shell;

/// <summary>
/// How this machine's window runs: the frame-rate choice, the interface scale, the anti-aliasing
/// choice and whether the frame-time badge shows. Kept in the data folder apart from the player's record (it belongs to
/// the machine, not the player, and never goes to the cloud copy). A missing or damaged file gives
/// the defaults; a failed write is logged and the game plays on.
/// </summary>
public sealed class DisplaySettings
{
    public const string StoreName = "Display";

    /// <summary>The frame-rate setting: the display's own refresh, or one row of the frame-rate table.</summary>
    public enum FrameRate
    {
        Display = 0,
        _30 = 1,
        _60 = 2,
        _120 = 3,
    }

    public enum AntiAliasing
    {
        /// <summary>4x multisampling where the renderer affords it, none on a software renderer.</summary>
        Auto = 0,
        Off = 1,
        Msaa4x = 2,
    }

    private const string FrameRateKey = "frameRate";
    private const string AntiAliasingKey = "antiAliasing";
    private const string FrameTimeKey = "showFrameTime";
    private const string RendererKey = "renderer";
    private const string WindowXKey = "windowX";
    private const string WindowYKey = "windowY";
    private const string WindowWidthKey = "windowWidth";
    private const string WindowHeightKey = "windowHeight";
    private const string FullscreenKey = "fullscreen";
    private const string InterfaceScaleKey = "interfaceScale";

    /// <summary>The interface scales offered, in percent, and the step between them.</summary>
    public const int MinInterfaceScale = 80;
    public const int MaxInterfaceScale = 150;
    public const int InterfaceScaleStep = 10;

    private readonly string? m_folder;
    private FrameRate m_frameRate;
    private AntiAliasing m_antiAliasing;
    private bool m_showFrameTime;
    private int m_interfaceScale = 100;

    private DisplaySettings(string? folder) => m_folder = folder;

    /// <summary>The running window's settings (the settings dialog changes them); null when the host has none.</summary>
    public static DisplaySettings? instance
    {
        get => SceneComponents.Current.display;
        set => SceneComponents.Current.display = value;
    }

    /// <summary>Defaults held in memory only (tests, a run without a data folder).</summary>
    public static DisplaySettings InMemory() => new(null);

    /// <summary>Reads the settings of a data folder; anything unreadable or out of range falls back to its default.</summary>
    public static DisplaySettings Load(string folder)
    {
        var settings = new DisplaySettings(folder);
        try
        {
            var store = KeyValueStore.Open(folder, StoreName);
            settings.m_frameRate = Known(store.GetInt(FrameRateKey), FrameRate.Display);
            settings.m_antiAliasing = Known(store.GetInt(AntiAliasingKey), AntiAliasing.Auto);
            settings.m_showFrameTime = store.GetBool(FrameTimeKey);
            settings.m_interfaceScale = KnownScale(store.GetInt(InterfaceScaleKey));
            settings.Renderer = store.TryGetString(RendererKey, out string renderer) && renderer.Length > 0 ? renderer : null;
            var window = new WindowGeometry(store.GetInt(WindowXKey), store.GetInt(WindowYKey), store.GetInt(WindowWidthKey),
                store.GetInt(WindowHeightKey), store.GetBool(FullscreenKey));
            settings.Window = window.IsUsable ? window : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Display settings could not be read ({e.Message}); using the defaults.");
        }
        return settings;
    }

    /// <summary>Raised after a setting changed (and was saved).</summary>
    public event Action? Changed;

    public FrameRate frameRate
    {
        get => m_frameRate;
        set => Set(ref m_frameRate, Known(value, FrameRate.Display));
    }

    public AntiAliasing antiAliasing
    {
        get => m_antiAliasing;
        set => Set(ref m_antiAliasing, Known(value, AntiAliasing.Auto));
    }

    /// <summary>The interface's size in percent of its laid-out size: 80 to 150 in steps of 10.</summary>
    public int interfaceScale
    {
        get => m_interfaceScale;
        set => Set(ref m_interfaceScale, KnownScale(value));
    }

    /// <summary>The next interface scale in the settings dialog's cycle: up a step, and from the largest back to the smallest.</summary>
    public static int NextInterfaceScale(int percent) =>
        percent >= MaxInterfaceScale ? MinInterfaceScale : KnownScale(percent + InterfaceScaleStep);

    // A stored scale off the steps (or none at all, 0) is the laid-out size.
    private static int KnownScale(int percent) =>
        percent is >= MinInterfaceScale and <= MaxInterfaceScale && percent % InterfaceScaleStep == 0 ? percent : 100;

    public bool showFrameTime
    {
        get => m_showFrameTime;
        set => Set(ref m_showFrameTime, value);
    }

    /// <summary>The renderer the window last reported (its GL renderer string), or null before the first run.</summary>
    public string? Renderer { get; private set; }

    /// <summary>Remembers the renderer for the next start's anti-aliasing choice; saved only when it changed.</summary>
    public void RememberRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer) || renderer == Renderer)
            return;
        Renderer = renderer;
        Save();
    }

    /// <summary>The window's place, size and fullscreen state at the end of the last run; null before the first.</summary>
    public WindowGeometry? Window { get; private set; }

    /// <summary>Keeps the window's geometry for the next start; saved only when it changed.</summary>
    public void RememberWindow(WindowGeometry window)
    {
        if (!window.IsUsable || Window == window)
            return;
        Window = window;
        Save();
    }

    /// <summary>The table's row for a chosen rate; null when the display's refresh (vsync) paces the frames.</summary>
    public static AppSettings.Framerate? TableRow(FrameRate rate) => rate switch
    {
        FrameRate._30 => AppSettings.Framerate._30,
        FrameRate._60 => AppSettings.Framerate._60,
        FrameRate._120 => AppSettings.Framerate._120,
        _ => null,
    };

    /// <summary>The next choice in the settings dialog's cycle.</summary>
    public static T Next<T>(T value) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        int i = Array.IndexOf(all, value);
        return all[(i + 1) % all.Length];
    }

    /// <summary>Whether to ask for 4x multisampling, given the renderer's name (null when not known yet).</summary>
    public static bool UseMsaa(AntiAliasing choice, string? renderer) => choice switch
    {
        AntiAliasing.Off => false,
        AntiAliasing.Msaa4x => true,
        // Not known: the cheap answer; the first window says which renderer it got.
        _ => renderer != null && !IsSoftwareRenderer(renderer),
    };

    // Rasterisers on the CPU, where 4x multisampling costs close to half the frame.
    private static readonly string[] s_softwareRenderers =
        ["llvmpipe", "softpipe", "swrast", "swiftshader", "lavapipe", "software rasterizer", "gdi generic", "microsoft basic render"];

    /// <summary>A GL renderer string of a software rasteriser (Mesa's llvmpipe and the like).</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (string name in s_softwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Save();
        Changed?.Invoke();
    }

    private void Save()
    {
        if (m_folder == null)
            return;
        try
        {
            var store = KeyValueStore.Open(m_folder, StoreName);
            store.SetInt(FrameRateKey, (int)m_frameRate);
            store.SetInt(AntiAliasingKey, (int)m_antiAliasing);
            store.SetBool(FrameTimeKey, m_showFrameTime);
            store.SetInt(InterfaceScaleKey, m_interfaceScale);
            store.SetString(RendererKey, Renderer ?? "");
            if (Window is { } window)
            {
                store.SetInt(WindowXKey, window.X);
                store.SetInt(WindowYKey, window.Y);
                store.SetInt(WindowWidthKey, window.Width);
                store.SetInt(WindowHeightKey, window.Height);
                store.SetBool(FullscreenKey, window.Fullscreen);
            }
            store.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Display settings were not saved: {e.Message}");
        }
    }

    private static T Known<T>(int value, T fallback) where T : struct, Enum =>
        Enum.IsDefined(typeof(T), value) ? (T)(object)value : fallback;

    private static T Known<T>(T value, T fallback) where T : struct, Enum => Enum.IsDefined(value) ? value : fallback;
}
