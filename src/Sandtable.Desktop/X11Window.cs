using System.Runtime.InteropServices;
using Sandtable.Engine;

namespace Sandtable.Desktop;

/// <summary>
/// Asks the X server whether the game's window can be seen. With no window manager (a virtual
/// screen, a kiosk) an unmapped window is not reported hidden by the windowing layer, and the
/// game would go on drawing for nobody. This keeps a connection of its own, finds the window by
/// the process id it is tagged with, and reads its map state now and then. Where there is no X
/// server, no libX11 or no such window, it is not made and nothing changes.
/// </summary>
internal sealed class X11Window : IDisposable
{
    /// <summary>How often the server is asked, in seconds: a round trip each time.</summary>
    public const double AskEvery = 0.25;

    private const int IsViewable = 2;
    private const nint XaCardinal = 6;
    // Offset of map_state in XWindowAttributes on 64-bit Linux.
    private const int MapStateOffset = 92;
    private const int AttributesSize = 136;

    private nint m_display;
    private readonly nuint m_window;
    private double m_askedAt = double.NegativeInfinity;
    private bool m_viewable = true;

    private X11Window(nint display, nuint window)
    {
        m_display = display;
        m_window = window;
    }

    /// <summary>The game's window on the X server named by DISPLAY, or null where that cannot be asked.</summary>
    public static X11Window? Find()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
                return null;
            nuint window = 0;
            Guarded(display, () => window = FindByPid(display, XDefaultRootWindow(display), (uint)Environment.ProcessId, depth: 0));
            if (window == 0)
            {
                XCloseDisplay(display);
                Log.Info("Window: not found on the X server; its visibility is not asked");
                return null;
            }
            return new X11Window(display, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the window is mapped and every window above it too (so not unmapped, minimised
    /// or hidden by its manager); asked at most every <see cref="AskEvery"/> seconds of <paramref name="now"/>.
    /// </summary>
    public bool Viewable(double now)
    {
        if (m_display == 0 || now - m_askedAt < AskEvery)
            return m_viewable;
        m_askedAt = now;
        bool viewable = m_viewable;
        bool asked = Guarded(m_display, () =>
        {
            Span<byte> attributes = stackalloc byte[AttributesSize];
            if (XGetWindowAttributes(m_display, m_window, ref MemoryMarshal.GetReference(attributes)) != 0)
                viewable = BitConverter.ToInt32(attributes[MapStateOffset..]) == IsViewable;
        });
        // A window the server no longer knows cannot be asked again; it is taken as seen.
        if (!asked)
        {
            viewable = true;
            Dispose();
        }
        m_viewable = viewable;
        return m_viewable;
    }

    public void Dispose()
    {
        if (m_display != 0)
            XCloseDisplay(m_display);
        m_display = 0;
    }

    private static unsafe nuint FindByPid(nint display, nuint parent, uint pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out nint children, out uint count) == 0 || children == 0)
            return 0;
        try
        {
            nint pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
            var list = new ReadOnlySpan<nuint>((void*)children, (int)count);
            for (int i = 0; i < list.Length; i++)
            {
                if (pidAtom != 0 && PidOf(display, list[i], pidAtom) == pid)
                    return list[i];
            }
            // Under a window manager the window sits inside its frame.
            if (depth < 2)
            {
                for (int i = 0; i < list.Length; i++)
                {
                    nuint found = FindByPid(display, list[i], pid, depth + 1);
                    if (found != 0)
                        return found;
                }
            }
            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    private static unsafe long PidOf(nint display, nuint window, nint atom)
    {
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, XaCardinal, out _, out int format, out nuint items, out _, out nint data) != 0)
            return -1;
        try
        {
            // Format-32 properties come back as one C long per item.
            return format == 32 && items == 1 && data != 0 ? *(long*)data : -1;
        }
        finally
        {
            if (data != 0)
                XFree(data);
        }
    }

    // Xlib's own error handler ends the process; for the calls here an error (a window gone between
    // two calls) only means "not known". The handler is set and taken back around each call, on the
    // main thread, between the windowing layer's own calls. Xlib calls the handler on the thread
    // whose call failed, so the flag is that thread's.
    [ThreadStatic]
    private static bool s_failed;

    private static bool Guarded(nint display, Action work)
    {
        s_failed = false;
        nint previous = XSetErrorHandler(s_onError);
        try
        {
            work();
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        return !s_failed;
    }

    private static readonly nint s_onError = Marshal.GetFunctionPointerForDelegate(s_errorDelegate = OnError);
    private static readonly ErrorHandler s_errorDelegate;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(nint display, nint error);

    private static int OnError(nint display, nint error)
    {
        s_failed = true;
        return 0;
    }

    private const string Lib = "libX11.so.6";

    [DllImport(Lib)] private static extern nint XOpenDisplay(nint name);
    [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Lib)] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(Lib)] private static extern int XFree(nint data);
    [DllImport(Lib)] private static extern nint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Lib)] private static extern int XGetWindowProperty(nint display, nuint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [DllImport(Lib)] private static extern int XGetWindowAttributes(nint display, nuint window, ref byte attributes);
    [DllImport(Lib)] private static extern nint XSetErrorHandler(nint handler);
    [DllImport(Lib)] private static extern int XSync(nint display, int discard);
}
