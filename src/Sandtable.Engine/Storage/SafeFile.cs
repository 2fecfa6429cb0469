namespace Sandtable.Engine.Storage;

/// <summary>
/// Whole-file writes that survive a crash at any instant: the new bytes go to a temporary file
/// that is flushed to disk, the current file becomes the backup, and the temporary file is renamed
/// into place. Between the two renames the backup is a complete good copy.
/// </summary>
internal static class SafeFile
{
    public static string TempPath(string path) => path + ".tmp";

    public static string BackupPath(string path) => path + ".bak";

    public static void Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly)
    {
        string tmp = TempPath(path);
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (ownerOnly && !OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(tmp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (ownerOnly)
            RestrictToOwner(tmp);
        if (File.Exists(path))
            File.Move(path, BackupPath(path), overwrite: true);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Renames a damaged file aside under a name that is never reused; returns the new path.</summary>
    public static string SetAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target, overwrite: false);
        return target;
    }

    public static void RestrictToOwner(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path))
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
