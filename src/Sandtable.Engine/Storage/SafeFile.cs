using System.Runtime.InteropServices;

namespace Sandtable.Engine.Storage;

/// <summary>
/// Whole-file writes that survive a crash or a power cut at any instant: the new bytes go to a
/// temporary file that is flushed to disk, the current file becomes the backup, the temporary
/// file is renamed into place, and the folder itself is flushed so the renames are on disk too
/// before the write returns. Between the two renames the backup is a complete good copy.
/// </summary>
internal static partial class SafeFile
{
    /// <summary>No store of ours comes near this; anything larger is not ours.</summary>
    public const long MaxReadBytes = 16 * 1024 * 1024;

    /// <summary>Set-aside copies kept per file; older ones are deleted.</summary>
    public const int KeptSetAside = 3;

    public static string TempPath(string path) => path + ".tmp";

    public static string BackupPath(string path) => path + ".bak";

    public static void Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly)
    {
        string tmp = TempPath(path);
        // Whatever sits at the temporary name (a stale copy, a link, a pipe) is removed, never
        // opened: a fresh exclusive create neither follows a link nor blocks on a pipe.
        File.Delete(tmp);
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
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
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Reads a whole file that must be a regular one of a sane size. A link is followed only to a
    /// regular file; a device, a pipe or a folder is never opened, so reading can neither hang
    /// nor run out of memory.
    /// </summary>
    public static ReadOutcome TryRead(string path, out byte[] bytes, out string reason) => TryRead(path, MaxReadBytes, out bytes, out reason);

    /// <inheritdoc cref="TryRead(string, out byte[], out string)"/>
    public static ReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        reason = string.Empty;
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            // A folder in the file's place holds no copy; writing will fail and say so.
            if (Directory.Exists(path))
                return ReadOutcome.Missing;
            if (!info.Exists)
                return ReadOutcome.Missing;
            if (info.LinkTarget != null)
            {
                // A dangling link reads as missing to FileInfo; a link to anything but a regular file is not ours.
                var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
                if (target is not FileInfo { Exists: true } targetFile)
                {
                    reason = "a link to something that is not a file";
                    return ReadOutcome.Damaged;
                }
                info = targetFile;
            }
            // Devices and pipes report no length; a real store is never empty.
            if (info.Length == 0)
            {
                reason = "empty, or not a regular file";
                return ReadOutcome.Damaged;
            }
            if (info.Length > maxBytes)
            {
                reason = $"{info.Length} bytes, more than any such file holds";
                return ReadOutcome.Damaged;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[(int)info.Length];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0)
                    break;
                read += n;
            }
            bytes = read == buffer.Length ? buffer : buffer.AsSpan(0, read).ToArray();
            return ReadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return ReadOutcome.CannotOpen;
        }
    }

    /// <summary>
    /// Renames a damaged file aside under a name that is never reused, readable by the owner
    /// only; <paramref name="scrub"/> may blank secrets inside the kept bytes. Copies beyond the
    /// last few generations are deleted. Returns the new path.
    /// </summary>
    public static string SetAside(string path, DateTime now, Func<byte[], bool>? scrub = null)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target, overwrite: false);
        var info = new FileInfo(target);
        if (info.LinkTarget == null && info.Length > 0 && info.Length <= MaxReadBytes)
        {
            RestrictToOwner(target);
            if (scrub != null)
            {
                byte[] bytes = File.ReadAllBytes(target);
                if (scrub(bytes))
                {
                    using var stream = new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.None);
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
            }
        }
        PruneSetAside(path);
        return target;
    }

    /// <summary>Deletes set-aside copies of a file beyond the newest <paramref name="keep"/> (<see cref="KeptSetAside"/> unless told).</summary>
    public static void PruneSetAside(string path, int keep = KeptSetAside)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder == null || !Directory.Exists(folder))
            return;
        string prefix = Path.GetFileName(path) + ".damaged-";
        var copies = new List<FileInfo>();
        foreach (string file in Directory.EnumerateFiles(folder, prefix + "*"))
            copies.Add(new FileInfo(file));
        if (copies.Count <= keep)
            return;
        // Newest first: the names carry the moment each was set aside, in an order that sorts.
        copies.Sort((a, b) => string.CompareOrdinal(b.Name, a.Name));
        for (int i = keep; i < copies.Count; i++)
        {
            try
            {
                copies[i].Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not delete the old copy {copies[i].Name}: {e.Message}");
            }
        }
    }

    public static void RestrictToOwner(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path))
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>Flushes a folder's entries (the renames in it) to disk. Windows flushes renames with the file.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        int fd = Native.Open(folder, 0);
        if (fd < 0)
            throw new IOException($"cannot open {folder} to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Native.Fsync(fd) != 0)
                throw new IOException($"cannot flush {folder} to disk (error {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            Native.Close(fd);
        }
    }

    public enum ReadOutcome
    {
        Missing,
        Read,

        /// <summary>There is something, but it cannot be a store: a good reason to set it aside.</summary>
        Damaged,

        /// <summary>An I/O or permission error: the file may be fine, so it must not be touched.</summary>
        CannotOpen,
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);
    }
}
