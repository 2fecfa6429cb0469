using Raylib_cs;
using Sandtable.Engine;

namespace Sandtable.Desktop;

/// <summary>Writes what has been drawn this frame to a PNG at a full path.</summary>
internal static class Screenshot
{
    /// <summary>Call between drawing and presenting; returns false (and logs) when the file could not be written.</summary>
    public static bool Write(string path)
    {
        // TakeScreenshot would drop the folder from the path; read the back buffer ourselves instead.
        Rlgl.DrawRenderBatchActive();
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path) || !File.Exists(path))
            {
                Log.Error($"Screenshot could not be written to {path}");
                return false;
            }
            Log.Info($"Screenshot written to {path}");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
