using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sandtable.Desktop.Audio;

/// <summary>
/// Opens the audio device without the noise of a machine that has none: ALSA reports every
/// device it probes and cannot find (some 35 lines a start) and raylib adds its own warning. The
/// game says "No audio device" itself, once; the drivers' reports are dropped for this one call.
/// </summary>
internal static unsafe class QuietAudioStart
{
    private const string Alsa = "libasound.so.2";

    public static void InitAudioDevice()
    {
        bool alsa = SetAlsaHandler(&Ignore);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(DesktopHost.RaylibLogLevel);
            // ALSA's own reporting comes back for whatever happens later on a real device.
            if (alsa)
                SetAlsaHandler(null);
        }
    }

    /// <summary>Sets ALSA's error handler (null restores its default); false where there is no ALSA.</summary>
    private static bool SetAlsaHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return snd_lib_error_set_handler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The handler is variadic in C; the format's arguments that follow are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [DllImport(Alsa)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
