using System.Text;
using Sandtable.Engine.Storage;

namespace Sandtable.Engine;

/// <summary>
/// Reads a file the game was pointed at (a script, a replay, an installed asset): only a regular
/// file, or a link to one, within a size cap. A pipe, a device or a folder is never opened, so a
/// strange path can neither hang the game nor fill its memory.
/// </summary>
public static class InputFile
{
    public const string NoSuchFile = "no such file";

    /// <summary>The file's text, or null with a short reason (the caller names the file).</summary>
    public static string? ReadText(string path, long maxBytes, out string? error)
    {
        byte[]? bytes = ReadBytes(path, maxBytes, out error);
        if (bytes == null)
            return null;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file's bytes, or null with a short reason (the caller names the file).</summary>
    public static byte[]? ReadBytes(string path, long maxBytes, out string? error)
    {
        error = null;
        switch (SafeFile.TryRead(path, maxBytes, out byte[] bytes, out string reason))
        {
            case SafeFile.ReadOutcome.Read:
                return bytes;
            case SafeFile.ReadOutcome.Missing:
                error = NoSuchFile;
                return null;
            case SafeFile.ReadOutcome.Damaged:
                error = $"not a file that can be read ({reason})";
                return null;
            default:
                error = $"cannot be read ({reason})";
                return null;
        }
    }
}
