using System.Runtime.InteropServices;

namespace Sandtable.Desktop;

/// <summary>The name of the renderer behind the current GL context (GL_RENDERER), e.g. "llvmpipe (LLVM 15.0.6, 256 bits)".</summary>
internal static unsafe class GlRenderer
{
    private const uint Renderer = 0x1F01;

    private static readonly string[] s_libraries = OperatingSystem.IsWindows()
        ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];

    /// <summary>The renderer's name, or null when there is no context or no GL library to ask.</summary>
    public static string? Name()
    {
        foreach (string library in s_libraries)
        {
            if (!NativeLibrary.TryLoad(library, out IntPtr handle))
                continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr export))
                continue;
            byte* text = ((delegate* unmanaged<uint, byte*>)export)(Renderer);
            if (text != null)
                return Marshal.PtrToStringUTF8((IntPtr)text);
        }
        return null;
    }
}
